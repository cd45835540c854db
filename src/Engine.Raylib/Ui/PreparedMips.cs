using SmashHeat.Engine.UI;

namespace SmashHeat.Engine.Raylib.Ui;

/// <summary>
/// Code-made textures laid out, painted and given their mip levels on a worker before the
/// window first draws them: the start goes on meanwhile, and an upload that comes first waits
/// for its levels.
/// </summary>
public static class PreparedMips
{
    private static readonly List<Task<Prepared>> Pending = new();

    /// <summary>Makes the texture <paramref name="texture"/> returns, and its levels, on a worker.</summary>
    public static void PrepareInBackground(Func<UiTexture> texture)
    {
        var work = Task.Run(() =>
        {
            var t = texture();
            var version = t.version;
            return new Prepared(t, version, MipChain.Build(t.pixels, t.width, t.height));
        });
        lock (Pending)
        {
            Pending.Add(work);
        }
    }

    /// <summary>True when the levels of <paramref name="texture"/> as it is now are made: taking them will not wait.</summary>
    public static bool IsReady(UiTexture texture)
    {
        lock (Pending)
        {
            foreach (var work in Pending)
            {
                if (work.IsCompletedSuccessfully && ReferenceEquals(work.Result.texture, texture))
                {
                    return work.Result.version == texture.version;
                }
            }
        }

        return false;
    }

    /// <summary>
    /// The prepared levels of <paramref name="texture"/> as it is now, once; null when none were
    /// prepared or it changed since. Waits for the work under way, which may be making it.
    /// </summary>
    internal static byte[]? Take(UiTexture texture)
    {
        Task<Prepared>[] pending;
        lock (Pending)
        {
            pending = Pending.ToArray();
        }

        foreach (var work in pending)
        {
            var prepared = work.GetAwaiter().GetResult();
            if (!ReferenceEquals(prepared.texture, texture))
            {
                continue;
            }

            lock (Pending)
            {
                Pending.Remove(work);
            }

            return prepared.version == texture.version ? prepared.levels : null;
        }

        return null;
    }

    private sealed record Prepared(UiTexture texture, int version, byte[] levels);
}
