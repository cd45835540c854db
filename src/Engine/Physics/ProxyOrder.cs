using Jitter2.Collision;

namespace SmashHeat.Engine;

/// <summary>
/// The world's tree hands back what it finds in an order that differs from run to run; sorted
/// by shape id, triggers, contacts and queries reach the game in the same order every time.
/// </summary>
internal static class ProxyOrder
{
    // A query finds a handful of shapes; up to this many are sorted in place without a comparer.
    private const int SmallList = 16;

    private static readonly Comparison<IDynamicTreeProxy> ByShapeId = static (a, b) => IdOf(a).CompareTo(IdOf(b));

    public static void Sort(List<IDynamicTreeProxy> proxies)
    {
        var count = proxies.Count;
        if (count > SmallList)
        {
            proxies.Sort(ByShapeId);
            return;
        }

        for (var i = 1; i < count; i++)
        {
            var proxy = proxies[i];
            var id = IdOf(proxy);
            var j = i - 1;
            while (j >= 0 && IdOf(proxies[j]) > id)
            {
                proxies[j + 1] = proxies[j];
                j--;
            }

            proxies[j + 1] = proxy;
        }
    }

    private static ulong IdOf(IDynamicTreeProxy proxy) => proxy is ColliderShape shape ? shape.ShapeId : ulong.MaxValue;
}
