using SmashHeat.Engine.UI;

namespace SmashHeat.Engine.Raylib.Ui;

/// <summary>
/// Code-made textures laid out, painted and given their mip levels on a worker before the
/// window first draws them (or read from <see cref="MipCache"/>, as an earlier run of the same
/// build made them): the start goes on meanwhile, and an upload that comes first waits for
/// its levels.
/// </summary>
public static class PreparedMips
{
    private static readonly List<Task<Prepared>> Pending = new();

    /// <summary>
    /// Makes the texture <paramref name="texture"/> returns, and its levels, on a worker. A
    /// texture that <paramref name="build"/> always paints the same may be kept in the cache
    /// under it; <see cref="Guid.Empty"/> keeps nothing.
    /// </summary>
    public static void PrepareInBackground(Func<UiTexture> texture, Guid build)
    {
        var work = Task.Run(() =>
        {
            var t = texture();
            var version = t.version;
            var cached = build != Guid.Empty;
            if (cached && MipCache.TryRead(CacheName(t), t.width, t.height, build) is { } kept)
            {
                return new Prepared(t, version, kept);
            }

            var levels = MipChain.Build(t.pixels, t.width, t.height);
            if (cached)
            {
                MipCache.Write(CacheName(t), t.width, t.height, build, levels);
            }

            return new Prepared(t, version, levels);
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

    /// <summary>Native code may round a last bit differently from the JIT's: each keeps its own.</summary>
    private static string CacheName(UiTexture t) =>
        System.Runtime.CompilerServices.RuntimeFeature.IsDynamicCodeSupported ? t.name : t.name + "-native";

    private sealed record Prepared(UiTexture texture, int version, byte[] levels);
}
