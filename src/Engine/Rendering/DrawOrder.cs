namespace Zorbel.Engine;

/// <summary>The order renderers are drawn in: sorting order, then farther from the camera first, then scene order.</summary>
internal static class DrawOrder
{
    internal static void Sort(List<Renderer> renderers, List<Renderer> into)
    {
        into.Clear();
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.live) continue;
            r.sortDepth = r.transform.position.Z;
            into.Add(r);
        }
        into.Sort(_rendererOrder);
    }

    static readonly Comparison<Renderer> _rendererOrder = CompareRenderers;

    static int CompareRenderers(Renderer a, Renderer b)
    {
        int c = a.sortingOrder.CompareTo(b.sortingOrder);
        if (c != 0) return c;
        // The camera looks along +z: a larger z is farther away and is drawn first.
        c = b.sortDepth.CompareTo(a.sortDepth);
        if (c != 0) return c;
        c = a.gameObject.sequence.CompareTo(b.gameObject.sequence);
        return c != 0 ? c : a.sequence.CompareTo(b.sequence);
    }
}
