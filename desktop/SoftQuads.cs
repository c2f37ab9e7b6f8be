using System.Numerics;
using Raylib_cs;

namespace Platform.Desktop;

/// <summary>
/// Immediate-mode textured quads blended over the scene, shared by the shadow and particle passes: no culling,
/// no depth writes, so a soft disc never hides what lies behind it.
/// </summary>
internal static class SoftQuads
{
    // rlgl's immediate-mode quads.
    private const int Quads = 0x0007;

    public static void Begin(uint texture)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rlgl.SetTexture(texture);
        Rlgl.Begin(Quads);
    }

    public static void End()
    {
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Sets the colour of the corners that follow.</summary>
    public static void Tint(float r, float g, float b, float a) => Rlgl.Color4f(r, g, b, a);

    public static void Corner(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
