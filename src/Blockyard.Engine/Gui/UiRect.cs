using System.Numerics;

namespace Blockyard.Engine;

/// <summary>
/// The screen rectangle of a retained UI widget, placed inside its parent's rectangle (the whole
/// screen for an object whose parent has none). <see cref="Anchor"/> says where the box sits in the
/// parent: (0, 0) top left, (0.5, 0.5) centred, (1, 1) bottom right; <see cref="Offset"/> moves it
/// from there in pixels; <see cref="FillParent"/> makes it cover the parent instead. Children of a <see cref="VerticalList"/> are placed by the list instead.
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 Anchor;
    public Vector2 Offset;
    public Vector2 Size;
    public bool FillParent;

    public Rect ScreenRect
    {
        get
        {
            var parent = SceneObject.Parent;
            var parentRect = parent?.GetComponent<UiRect>()?.ScreenRect ?? new Rect(0, 0, Screen.Width, Screen.Height);
            if (FillParent) return parentRect;
            var list = parent?.GetComponent<VerticalList>();
            return list != null ? list.ChildRect(this, parentRect) : PlaceIn(parentRect, parentRect.Y + Anchor.Y * (parentRect.Height - Size.Y) + Offset.Y);
        }
    }

    /// <summary>
    /// Whether a press at <paramref name="p"/> reaches this widget: inside its rectangle and inside
    /// every list it is scrolled in.
    /// </summary>
    public bool Hit(Vector2 p)
    {
        if (!ScreenRect.Contains(p)) return false;
        for (var o = SceneObject.Parent; o != null; o = o.Parent)
        {
            if (o.GetComponent<VerticalList>() != null && o.GetComponent<UiRect>() is { } list && !list.ScreenRect.Contains(p)) return false;
        }
        return true;
    }

    /// <summary>This box inside <paramref name="parent"/> along x, at the given top edge.</summary>
    internal Rect PlaceIn(Rect parent, float top) =>
        new(parent.X + Anchor.X * (parent.Width - Size.X) + Offset.X, top, Size.X, Size.Y);
}
