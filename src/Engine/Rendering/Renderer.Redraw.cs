namespace Zorbel.Engine;

public abstract partial class Renderer
{
    int _seenSlot = -1, _seenOrder;
    Color _seenMaterial;

    /// <summary>Compares what this renderer draws with what it drew when last asked; remembers it.</summary>
    internal virtual bool NoteLook(int slot)
    {
        var m = sharedMaterial.color;
        if (slot == _seenSlot && sortingOrder == _seenOrder && m == _seenMaterial) return false;
        _seenSlot = slot; _seenOrder = sortingOrder; _seenMaterial = m;
        return true;
    }
}
