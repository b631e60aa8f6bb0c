using System.Numerics;

namespace Blockyard.Engine;

/// <summary>A view into the scene from its object's position; yaw and pitch in radians.</summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 70f;

    /// <summary>Rotation about the vertical axis; 0 looks along +z.</summary>
    public float Yaw { get; set; }

    /// <summary>Rotation up (positive) or down from the horizon.</summary>
    public float Pitch { get; set; }

    public float NearPlane { get; set; } = 0.05f;
    public float FarPlane { get; set; } = 400f;

    /// <summary>Distance at which fog begins to veil the scene.</summary>
    public float FogStart { get; set; } = 35f;

    /// <summary>Distance at which the scene has faded into the sky; nothing beyond it is drawn.</summary>
    public float FogEnd { get; set; } = 75f;

    public Vector3 Position => SceneObject.Position;

    public Vector3 Forward => new(
        MathF.Sin(Yaw) * MathF.Cos(Pitch),
        MathF.Sin(Pitch),
        MathF.Cos(Yaw) * MathF.Cos(Pitch));

    /// <summary>To the right of the view on screen, level with the horizon.</summary>
    public Vector3 Right => new(MathF.Cos(Yaw), 0f, -MathF.Sin(Yaw));

    /// <summary>Up on screen: square to the view's forward and right.</summary>
    public Vector3 Up => Vector3.Cross(Forward, Right);

    /// <summary>
    /// Where a point of the world shows on a screen of the given size, in pixels from the top left, as the
    /// window draws it; false for a point behind the near plane.
    /// </summary>
    public bool WorldToScreen(Vector3 point, float screenWidth, float screenHeight, out Vector2 screen)
    {
        var d = point - Position;
        var depth = Vector3.Dot(d, Forward);
        screen = default;
        if (depth < NearPlane) return false;
        var focal = 1f / MathF.Tan(FieldOfView * MathF.PI / 360f);
        var aspect = screenWidth / MathF.Max(1f, screenHeight);
        var x = Vector3.Dot(d, Right) * focal / (aspect * depth);
        var y = Vector3.Dot(d, Up) * focal / depth;
        screen = new Vector2((x + 1f) * 0.5f * screenWidth, (1f - y) * 0.5f * screenHeight);
        return true;
    }

    /// <summary>What the camera can see on a screen of this width over height, up to where the fog hides all.</summary>
    public ViewFrustum Frustum(float aspect) =>
        new(Position, Forward, Right, Up, FieldOfView * MathF.PI / 180f, aspect, MathF.Min(FogEnd, FarPlane));

    /// <summary>The enabled camera on the object tagged "MainCamera", or else the first enabled camera.</summary>
    public static Camera? Main
    {
        get
        {
            Camera? first = null;
            foreach (var c in GameEngine.Current.FindComponents<Camera>())
            {
                if (!c.IsActiveAndEnabled) continue;
                if (c.SceneObject.Tag == MainCameraTag) return c;
                first ??= c;
            }
            return first;
        }
    }
}
