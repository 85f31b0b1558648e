using System.Numerics;
using Platform.Rendering;
using Raylib_cs;
using static Platform.Rendering.CoordinateConversion;

namespace Platform.Desktop;

/// <summary>
/// Draws every live particle in the camera's view as a camera-facing quad in one immediate-mode
/// batch, alpha blended. Particles outside the view are skipped: under software GL each triangle
/// costs set-up time, and rain all round the camera would otherwise send thousands unseen.
/// </summary>
internal static class ParticleDrawer
{
    /// <summary>The widest view the horizontal test allows for (21:9), so no aspect is cut short.</summary>
    private const float MaxAspect = 2.4f;

    /// <param name="lineWidth">Pixels per line particle: 1 at 720p, more on taller viewports so streaks keep their look.</param>
    /// <returns>The particles sent to the GPU (those in view).</returns>
    public static int Draw(Camera camera, float lineWidth = 1f)
    {
        var systems = ParticleSystem.AllEnabled;
        if (systems.Count == 0) return 0;
        var right = ToRightHanded(camera.Transform.Right);
        var up = ToRightHanded(camera.Transform.Up);
        var eye = ToRightHanded(camera.Transform.Position);
        var forward = ToRightHanded(camera.Transform.Forward);
        var tanV = MathF.Tan(camera.FieldOfView * 0.5f * Mathf.Deg2Rad);
        var tanH = tanV * MaxAspect;

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        var view = new View(eye, right, up, forward, tanH, tanV);
        var drawn = Pass(systems, view, lines: false);
        Rlgl.SetLineWidth(lineWidth);
        drawn += Pass(systems, view, lines: true);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetLineWidth(1f);
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        return drawn;
    }

    /// <summary>
    /// Makes each raylib call the particle passes use once, drawing nothing, so the first effect of a
    /// level (the finish's confetti) does not pay the calls' one-off set-up (a little garbage each).
    /// </summary>
    public static void WarmUp()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.End();
        Rlgl.SetLineWidth(1f);
        Rlgl.Begin(DrawMode.Lines);
        Rlgl.CheckRenderBatchLimit(2);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private readonly record struct View(Vector3 Eye, Vector3 Right, Vector3 Up, Vector3 Forward, float TanH, float TanV);

    /// <summary>One batch: the quads of billboards and stretched particles, or the lines of line particles.</summary>
    private static int Pass(IReadOnlyList<ParticleSystem> systems, in View view, bool lines)
    {
        var begun = false;
        var drawn = 0;
        for (var s = 0; s < systems.Count; s++)
        {
            var system = systems[s];
            var mode = system.Renderer.RenderMode;
            if ((mode == ParticleRenderMode.Line) != lines) continue;
            var particles = system.Particles;
            if (particles.Length == 0) continue;
            if (!begun)
            {
                Rlgl.Begin(lines ? DrawMode.Lines : DrawMode.Quads);
                begun = true;
            }
            var fade = system.Renderer.FadeOut;
            var stretched = mode != ParticleRenderMode.Billboard;
            for (var i = 0; i < particles.Length; i++)
            {
                ref readonly var p = ref particles[i];
                var life = p.Age / p.Lifetime;
                var alpha = fade > 0f && life > 1f - fade ? (1f - life) / fade : 1f;
                var center = ToRightHanded(system.WorldPosition(p));
                var half = p.Size * 0.5f;
                // PERF: view test in camera space, widened by the quad's reach (a streak's half-length).
                var reach = (half + (stretched ? p.Velocity.Length() * system.Renderer.VelocityScale : 0f)) * 1.25f;
                var toP = center - view.Eye;
                var depth = Vector3.Dot(toP, view.Forward);
                if (depth < -reach || MathF.Abs(Vector3.Dot(toP, view.Right)) > depth * view.TanH + reach || MathF.Abs(Vector3.Dot(toP, view.Up)) > depth * view.TanV + reach) continue;
                drawn++;
                var c = RaylibColors.From(p.Color with { A = p.Color.A * alpha });
                Vector3 tail = default;
                if (stretched)
                {
                    var v = ToRightHanded(system.WorldVelocity(p));
                    var speed = v.Length();
                    var dir = speed > 1e-4f ? v / speed : view.Up;
                    tail = dir * (speed * system.Renderer.VelocityScale + half);
                }
                if (lines)
                {
                    // A line costs the software rasteriser far less than two thin triangles.
                    Rlgl.CheckRenderBatchLimit(2);
                    Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                    Rlgl.Vertex3f(center.X - tail.X, center.Y - tail.Y, center.Z - tail.Z);
                    Rlgl.Vertex3f(center.X + tail.X, center.Y + tail.Y, center.Z + tail.Z);
                    continue;
                }
                Vector3 a, b, d, e;
                if (stretched)
                {
                    var side = Vector3.Cross(Vector3.Normalize(tail), view.Eye - center);
                    side = side.LengthSquared() > 1e-8f ? Vector3.Normalize(side) * half * 0.3f : view.Right * half * 0.3f;
                    a = center - tail - side;
                    b = center - tail + side;
                    d = center + tail + side;
                    e = center + tail - side;
                }
                else
                {
                    var angle = p.Rotation * Mathf.Deg2Rad;
                    var (sin, cos) = MathF.SinCos(angle);
                    var r = (view.Right * cos + view.Up * sin) * half;
                    var u = (view.Up * cos - view.Right * sin) * half;
                    a = center - r - u;
                    b = center + r - u;
                    d = center + r + u;
                    e = center - r + u;
                }
                Rlgl.CheckRenderBatchLimit(4);
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Rlgl.TexCoord2f(0, 0);
                Rlgl.Vertex3f(a.X, a.Y, a.Z);
                Rlgl.Vertex3f(b.X, b.Y, b.Z);
                Rlgl.Vertex3f(d.X, d.Y, d.Z);
                Rlgl.Vertex3f(e.X, e.Y, e.Z);
            }
        }
        if (begun) Rlgl.End();
        return drawn;
    }
}
