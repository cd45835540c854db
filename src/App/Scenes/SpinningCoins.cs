/*
 * Submits the coins anew every frame, in a row along z from this object's position, with one
 * shared spin of half a turn a second and a bob that runs one radian ahead from coin to coin.
 */
namespace SmashHeat.App.Scenes;

/// <summary>A row of spinning coins drawn each frame through <see cref="Graphics.DrawMesh"/>, without objects of their own.</summary>
public sealed class SpinningCoins : Behaviour
{
    public int count { get; set; } = 5;

    public float spacing { get; set; } = 7f;

    public Mesh? coin { get; set; }

    public Material? material { get; set; }

    protected override void Update()
    {
        if (coin is null || material is null)
        {
            return;
        }

        var origin = transform.position;
        var spin = Quaternion.Euler(0f, Time.time * 180f, 90f);
        for (var i = 0; i < count; i++)
        {
            var at = origin + new Vector3(0f, 0.25f * MathF.Sin(Time.time * 3f + i), i * spacing);
            // Rotation comes first: with the factors swapped, coins would swing round the world
            // origin.
            Graphics.DrawMesh(coin, Matrix4x4.CreateFromQuaternion(spin) * Matrix4x4.CreateTranslation(at), material);
        }
    }
}
