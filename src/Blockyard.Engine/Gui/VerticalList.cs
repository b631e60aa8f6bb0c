namespace Blockyard.Engine;

/// <summary>
/// Lays out the children of its object one below the other, in child order, skipping hidden ones
/// and ones already destroyed this frame. Each child keeps its own size and its place along x.
/// Children that do not fit scroll with the wheel while the pointer is over the list; only the part
/// inside the list shows and takes presses.
/// </summary>
public sealed class VerticalList : Component
{
    public float Padding = 8f;
    public float Spacing = 6f;
    public float ScrollStep = 40f;

    /// <summary>How far the children are scrolled up, in pixels.</summary>
    public float ScrollOffset { get; private set; }

    protected override void OnFrame()
    {
        var input = GameEngine.Current.Input;
        var rect = SceneObject.GetComponent<UiRect>();
        if (input.Scroll == 0f || input.PointerLocked || rect == null) return;
        var area = rect.ScreenRect;
        if (!area.Contains(input.PointerPosition)) return;
        var overflow = Math.Max(0f, ContentHeight() - area.Height);
        ScrollOffset = Math.Clamp(ScrollOffset - input.Scroll * ScrollStep, 0f, overflow);
    }

    internal Rect ChildRect(UiRect child, Rect listRect)
    {
        var top = listRect.Y + Padding - ScrollOffset;
        var children = SceneObject.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var rect = LaidOut(children[i]);
            if (rect == null) continue;
            if (rect == child) return rect.PlaceIn(listRect, top);
            top += rect.Size.Y + Spacing;
        }
        return child.PlaceIn(listRect, top);
    }

    private float ContentHeight()
    {
        var height = 2 * Padding - Spacing;
        var children = SceneObject.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var rect = LaidOut(children[i]);
            if (rect != null) height += rect.Size.Y + Spacing;
        }
        return height;
    }

    private static UiRect? LaidOut(SceneObject o) =>
        !o.ActiveSelf || o.DestroyQueued ? null : o.GetComponent<UiRect>();
}
