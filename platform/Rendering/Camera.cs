using System.Numerics;
using Platform.Mathematics;
using Platform.Scene;

namespace Platform.Rendering;

/// <summary>
/// A perspective camera at its object's transform, looking along the transform's forward (+z in the
/// default pose) with the transform's up. <see cref="ViewMatrix"/> and <see cref="ProjectionMatrix"/> are the
/// only place the camera's matrices are computed; every conversion between world, viewport and screen goes
/// through them (System.Numerics row vectors: <c>clip = world * View * Projection</c>).
/// </summary>
/// <remarks>
/// Viewport coordinates run 0..1 from the bottom-left corner; screen coordinates are pixels with the origin at
/// the bottom-left, y up. The z of a converted point is always its depth: the distance along the camera's
/// forward axis from the camera's position (negative behind the camera).
/// </remarks>
public sealed class Camera : Behaviour
{
    /// <summary>The tag that marks the main camera (as does <see cref="isMain"/>).</summary>
    public const string MainCameraTag = "MainCamera";

    private const float DegToRad = MathF.PI / 180f;

    /// <summary>Vertical field of view in degrees; used clamped to 0.001..179.9.</summary>
    public float fieldOfView = 60f;

    /// <summary>Distance of the near clipping plane; used clamped to at least 0.00001.</summary>
    public float nearClipPlane = 0.3f;

    /// <summary>Distance of the far clipping plane; used as at least a little beyond the near plane.</summary>
    public float farClipPlane = 1000f;

    /// <summary>Marks this camera as the main one, like the <see cref="MainCameraTag"/> tag.</summary>
    public bool isMain;

    /// <summary>What the window host clears to when the scene has no sky.</summary>
    public Color backgroundColor = new(0.19f, 0.3f, 0.47f);

    /// <summary>
    /// The first active and enabled camera tagged <see cref="MainCameraTag"/> or marked <see cref="isMain"/> in
    /// the loaded scene of this thread's engine, in hierarchy order; null when there is none (or no engine).
    /// The answer is cached and rechecked on every read, so a destroyed, disabled or untagged camera is never returned.
    /// </summary>
    public static Camera? Main
    {
        get
        {
            var engine = Engine.CurrentOrNull;
            return engine?.RenderSettings.MainCameraOf(engine.ActiveScene);
        }
    }

    /// <summary>Width over height of the screen of the camera's engine (or this thread's engine for a template).</summary>
    public float Aspect => (Engine ?? Engine.Current).Screen.Aspect;

    /// <summary>World to view space: the eye at the transform's position, looking along its forward with its up.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var t = Transform;
            var position = t.Position;
            return Matrix4x4.CreateLookAtLeftHanded(position, position + t.Forward, t.Up);
        }
    }

    /// <summary>View to clip space; depth maps to 0 at the near plane and 1 at the far plane.</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            var fov = Math.Clamp(fieldOfView, 0.001f, 179.9f) * DegToRad;
            var near = MathF.Max(nearClipPlane, 1e-5f);
            var far = MathF.Max(farClipPlane, near * 1.0001f);
            return Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(fov, Aspect, near, far);
        }
    }

    /// <summary>World to clip space in one matrix: <see cref="ViewMatrix"/> then <see cref="ProjectionMatrix"/>.</summary>
    public Matrix4x4 ViewProjectionMatrix => ViewMatrix * ProjectionMatrix;

    /// <summary>A world point as viewport x, y (0..1 from the bottom-left) and its depth along the forward axis.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), ViewProjectionMatrix);

        // The left-handed perspective puts the view-space depth in w.
        var w = clip.W;
        var inverse = w != 0f ? 1f / w : 0f;
        return new Vector3(((clip.X * inverse) + 1f) * 0.5f, ((clip.Y * inverse) + 1f) * 0.5f, w);
    }

    /// <summary>A world point as screen pixels (origin bottom-left) and its depth along the forward axis.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var viewport = WorldToViewportPoint(world);
        var screen = ScreenOf();
        return new Vector3(viewport.X * screen.Width, viewport.Y * screen.Height, viewport.Z);
    }

    /// <summary>The world point seen at viewport x, y at depth z along the forward axis; the inverse of <see cref="WorldToViewportPoint"/>.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var through = NearPlanePoint(viewport.X, viewport.Y, out var eye, out var forward);
        var direction = through - eye;
        var along = Vector3.Dot(direction, forward);
        return eye + (direction * (viewport.Z / along));
    }

    /// <summary>The world point seen at screen pixel x, y at depth z along the forward axis; the inverse of <see cref="WorldToScreenPoint"/>.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var s = ScreenOf();
        return ViewportToWorldPoint(new Vector3(screen.X / s.Width, screen.Y / s.Height, screen.Z));
    }

    /// <summary>The ray from the near plane through a screen pixel (origin bottom-left), pointing away from the camera.</summary>
    public Ray ScreenPointToRay(Vector2 screenPixel)
    {
        var s = ScreenOf();
        return ViewportPointToRay(new Vector2(screenPixel.X / s.Width, screenPixel.Y / s.Height));
    }

    /// <summary>The ray from the near plane through a viewport point (0..1 from the bottom-left), pointing away from the camera.</summary>
    public Ray ViewportPointToRay(Vector2 viewport)
    {
        var through = NearPlanePoint(viewport.X, viewport.Y, out var eye, out _);
        return new Ray(through, through - eye);
    }

    private Vector3 NearPlanePoint(float viewportX, float viewportY, out Vector3 eye, out Vector3 forward)
    {
        // Every ray of a perspective camera passes through the eye, so one unprojected point on the near
        // plane fixes the ray; the far plane would only add rounding.
        var t = Transform;
        eye = t.Position;
        forward = t.Forward;
        if (!Matrix4x4.Invert(ViewProjectionMatrix, out var inverse))
        {
            return eye + forward;
        }

        var h = Vector4.Transform(new Vector4((viewportX * 2f) - 1f, (viewportY * 2f) - 1f, 0f, 1f), inverse);
        return new Vector3(h.X, h.Y, h.Z) / h.W;
    }

    private Screen ScreenOf() => (Engine ?? Engine.Current).Screen;

    internal bool IsMainCandidate => isMain || CompareTag(MainCameraTag);
}
