using Jitter2.Collision;

namespace SmashHeat.Engine;

/// <summary>
/// The world's tree hands back what it finds in an order that differs from run to run; sorted
/// by shape id, triggers, contacts and queries reach the game in the same order every time.
/// </summary>
internal static class ProxyOrder
{
    private static readonly Comparison<IDynamicTreeProxy> ByShapeId = static (a, b) => IdOf(a).CompareTo(IdOf(b));

    public static void Sort(List<IDynamicTreeProxy> proxies)
    {
        if (proxies.Count > 1)
        {
            proxies.Sort(ByShapeId);
        }
    }

    private static ulong IdOf(IDynamicTreeProxy proxy) => proxy is ColliderShape shape ? shape.ShapeId : ulong.MaxValue;
}
