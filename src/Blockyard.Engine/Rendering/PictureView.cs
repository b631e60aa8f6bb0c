using System.Numerics;

namespace Blockyard.Engine;

/// <summary>
/// The view a picture was drawn from, enough to find where a point of the world fell in it: the eye and its
/// axes, the vertical field of view, the near and far planes of the depth and the picture's size in pixels.
/// </summary>
internal readonly record struct PictureView(
    Vector3 Eye, Vector3 Forward, Vector3 Right, Vector3 Up, float VerticalFov, float Near, float Far, int Width, int Height)
{
    /// <summary>How far across the picture (-1 to 1) a point one unit along the view and one to the side falls.</summary>
    public float AcrossScale => 1f / (MathF.Tan(VerticalFov / 2f) * Width / Math.Max(1, Height));

    /// <summary>How far up the picture (-1 to 1) a point one unit along the view and one up falls.</summary>
    public float UpScale => 1f / MathF.Tan(VerticalFov / 2f);

    /// <summary>The depth a surface this far along the view is written with, from 0 at the near plane to 1 at the far one.</summary>
    public double DepthAt(float along) => Math.Clamp((double)Far * (along - Near) / ((Far - (double)Near) * along), 0, 1);
}
