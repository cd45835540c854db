using SmashHeat.Engine.UI;

namespace SmashHeat.Engine.Raylib.Ui;

/// <summary>
/// Code-made textures painted, with their mip levels, on a worker before the window first
/// draws them: the start goes on meanwhile, and an upload that comes first waits for its levels.
/// </summary>
public static class PreparedMips
{
    private static readonly Dictionary<UiTexture, (int Version, Task<byte[]> Levels)> Pending = new(ReferenceEqualityComparer.Instance);

    public static void PrepareInBackground(UiTexture texture)
    {
        var version = texture.version;
        var levels = Task.Run(() => MipChain.Build(texture.pixels, texture.width, texture.height));
        lock (Pending)
        {
            Pending[texture] = (version, levels);
        }
    }

    /// <summary>True when the levels of <paramref name="texture"/> as it is now are made: taking them will not wait.</summary>
    public static bool IsReady(UiTexture texture)
    {
        lock (Pending)
        {
            return Pending.TryGetValue(texture, out var entry) && entry.Version == texture.version && entry.Levels.IsCompleted;
        }
    }

    /// <summary>The prepared levels of <paramref name="texture"/> as it is now, once; null when none were prepared.</summary>
    internal static byte[]? Take(UiTexture texture)
    {
        Task<byte[]> levels;
        lock (Pending)
        {
            if (!Pending.Remove(texture, out var entry) || entry.Version != texture.version)
            {
                return null;
            }

            levels = entry.Levels;
        }

        return levels.GetAwaiter().GetResult();
    }
}
