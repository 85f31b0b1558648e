/*
 * Checks when a recorded shadow map may be reused. Each case collects and culls a row of cones,
 * records the result, makes one change, then collects and culls again and asks Matches whether the
 * record still holds. The order matters, because the caster list holds indices into the queue and
 * is meaningful just for the latest Collect.
 */
using System.Numerics;
using Platform.Hosting;
using Platform.Rendering;

namespace Platform.Tests.Rendering;

/// <summary>A shadow map is kept from one frame to the next only while exactly the same casters stand where they stood (to far less than a texel).</summary>
public class ShadowCasterRecordTests
{
    private static readonly Vector3 Light = Vector3.Normalize(new Vector3(0.3f, -1f, 0.4f));
    private static readonly Vector3 Viewer = new(0f, 3f, -10f);

    /// <summary>
    /// Everything but the camera position is fixed, so two volumes differ only if the camera moved.
    /// </summary>
    private static ShadowVolume Volume(Vector3 camera) => new(Light, camera, Vector3.UnitZ, 55f, 16f / 9f, 0.2f, 36f, 1024);

    [Theory]
    [InlineData("nothing", true)]
    [InlineData("a cone moved a millimetre", false)]
    [InlineData("a cone trembled by a hundredth of a millimetre", true)]
    [InlineData("a cone turned", false)]
    [InlineData("a mesh was edited", false)]
    [InlineData("one more caster", false)]
    [InlineData("one caster fewer", false)]
    [InlineData("the camera moved", false)]
    public void The_last_map_holds_only_when_nothing_changed(string change, bool holds)
    {
        using var run = new SceneRunner();
        var cones = run.Build(ConeRow.Build);
        var queue = new RenderQueue();
        var casters = new List<int>();
        var record = new ShadowCasterRecord();
        var volume = Volume(Viewer);
        queue.Collect(cones);
        queue.Cull(in volume, Viewer, 0f, casters);
        Assert.Equal(6, casters.Count);
        // A record that has stored nothing must not match, or the first frame would use a map that
        // was never drawn.
        Assert.False(record.Matches(in volume, Viewer, queue, casters));
        record.Record(in volume, Viewer, queue, casters);

        // Viewer and drawn list start out unchanged and the switch alters one thing; "nothing" has
        // no case and so passes straight through.
        var viewer = Viewer;
        var drawn = new List<MeshRenderer>(cones);
        switch (change)
        {
            case "a cone moved a millimetre": cones[2].Transform.Position += new Vector3(0.001f, 0f, 0f); break;
            // A hundredth of the step in the case above: the tolerance has to lie between 0.00001
            // and 0.001.
            case "a cone trembled by a hundredth of a millimetre": cones[2].Transform.Position += new Vector3(0f, 0.00001f, 0f); break;
            case "a cone turned": cones[4].Transform.Rotation = Rotation.Euler(0f, 30f, 0f); break;
            // The renderer keeps the same mesh object here, so comparing references alone would
            // miss the edit.
            case "a mesh was edited": cones[0].Mesh!.MarkChanged(); break;
            case "one caster fewer": drawn.RemoveAt(5); break;
            case "one more caster":
                var extra = run.Build(() =>
                {
                    var r = new GameObject("extra") { Transform = { Position = new Vector3(0f, 0f, 12f) } }.AddComponent<MeshRenderer>();
                    // Borrows the first cone's mesh and material, so the extra caster brings no
                    // new asset with it.
                    r.Mesh = cones[0].Mesh;
                    r.Material = cones[0].Material;
                    return r;
                });
                drawn.Add(extra);
                break;
            case "the camera moved": viewer += new Vector3(0f, 0f, 0.01f); break;
        }
        volume = Volume(viewer);
        queue.Collect(drawn);
        queue.Cull(in volume, viewer, 0f, casters);
        Assert.Equal(holds, record.Matches(in volume, viewer, queue, casters));

        // After Clear even the "nothing" case, which matched a moment ago, has to fail.
        record.Clear();
        Assert.False(record.Matches(in volume, viewer, queue, casters));
    }
}
