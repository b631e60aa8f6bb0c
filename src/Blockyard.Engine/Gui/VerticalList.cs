namespace Blockyard.Engine;

/// <summary>
/// Lays out the children of its object one below the other, in child order, skipping hidden ones
/// and ones already destroyed this frame. Each child keeps its own size and its place along x.
/// </summary>
public sealed class VerticalList : Component
{
    public float Padding = 8f;
    public float Spacing = 6f;

    internal Rect ChildRect(UiRect child, Rect listRect)
    {
        var top = listRect.Y + Padding;
        var children = SceneObject.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var o = children[i];
            if (!o.ActiveSelf || o.DestroyQueued) continue;
            var rect = o.GetComponent<UiRect>();
            if (rect == null) continue;
            if (rect == child) return rect.PlaceIn(listRect, top);
            top += rect.Size.Y + Spacing;
        }
        return child.PlaceIn(listRect, top);
    }
}
