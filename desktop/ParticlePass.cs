/*
 * Walks the simulation's systems in order and hands SoftQuads one textured quad per particle, all
 * in a single Begin/End pair, keeping no state between calls.
 */
using System.Numerics;
using Platform.Particles;
using Raylib_cs;
using Camera = Platform.Rendering.Camera;

namespace Platform.Desktop;

/// <summary>
/// Draws every live particle of the active scene's particle systems as a soft camera-facing disc of the
/// particle's size and colour, after the see-through surfaces.
/// </summary>
internal static class ParticlePass
{
    public static void Draw(ParticleSimulation? simulation, Scene.Scene activeScene, Camera camera, Texture2D disc)
    {
        if (simulation is null || simulation.Systems.Count == 0)
        {
            return;
        }

        var t = camera.Transform;
        var right = t.Right;
        var up = t.Up;
        var begun = false;
        var systems = simulation.Systems;
        for (var s = 0; s < systems.Count; s++)
        {
            var system = systems[s];
            var particles = system.Particles;
            if (particles.Length == 0 || !system.IsActiveAndEnabled || system.SceneObject.Scene != activeScene)
            {
                continue;
            }

            // Begin waits for the first system that passes the checks above, so a call with
            // nothing to draw never opens a batch, and the flag tells the end whether there is one
            // to close.
            if (!begun)
            {
                SoftQuads.Begin(disc.Id);
                begun = true;
            }

            var toWorld = system.ParticleToWorldMatrix;
            for (var i = 0; i < particles.Length; i++)
            {
                ref readonly var p = ref particles[i];
                // Only the centre goes through the system's matrix; the corners are offset
                // afterwards along the camera's axes, so a system's rotation or scale never turns
                // or resizes the quad.
                var centre = Vector3.Transform(p.Position, toWorld);
                var half = p.Size * 0.5f;
                var r = right * half;
                var u = up * half;
                var c = p.Color;
                SoftQuads.Tint(c.R, c.G, c.B, c.A);
                // Corners run bottom-left, bottom-right, top-right, top-left as the camera sees
                // them, with v 1 at the bottom.
                SoftQuads.Corner(centre - r - u, 0f, 1f);
                SoftQuads.Corner(centre + r - u, 1f, 1f);
                SoftQuads.Corner(centre + r + u, 1f, 0f);
                SoftQuads.Corner(centre - r + u, 0f, 0f);
            }
        }

        if (begun)
        {
            SoftQuads.End();
        }
    }
}
