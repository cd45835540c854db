namespace SmashHeat.Engine;

/// <summary>The familiar named constants on <see cref="Vector2"/>.</summary>
public static class Vector2Extensions
{
    extension(Vector2)
    {
        public static Vector2 up => new(0f, 1f);
        public static Vector2 right => new(1f, 0f);
        public static Vector2 zero => Vector2.Zero;
        public static Vector2 one => Vector2.One;
    }
}
