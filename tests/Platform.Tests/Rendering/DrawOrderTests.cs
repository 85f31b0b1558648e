/*
 * Checks the order in which one camera's renderers are drawn. Each test builds a named scene
 * through Add, and DrawOrder sends it through the render queue: collect, cull, then order front to
 * back. The result comes back as object names, so an expected order reads as a plain list. Batches
 * must stay whole, low ground goes last, and a box that encloses the eye goes first.
 */
using System.Numerics;
using Platform.Hosting;
using Platform.Rendering;

namespace Platform.Tests.Rendering;

/// <summary>Front-to-back order of a camera's draws, so that hidden pixels fail the depth test before they are shaded.</summary>
public class DrawOrderTests
{
    /// <summary>
    /// Must stay above Ahead: static fields initialize in textual order, so below it the frustum
    /// would be built with a zero eye.
    /// </summary>
    private static readonly Vector3 Eye = new(0f, 2f, 0f);

    // Looking down +Z from 2 m up, 60° tall, 16:9, to 300 m.
    private static readonly Frustum Ahead = new(Eye, Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX, 60f, 16f / 9f, 0.3f, 300f);

    /// <summary>
    /// The visible list holds positions in the queue, not renderers; Cull fills it and
    /// OrderFrontToBack rearranges it in place, so the queue must not be collected again before the
    /// names are read. Culled objects are missing from the result, so a test expecting a name must
    /// place that object inside Ahead.
    /// </summary>
    private static List<string> DrawOrder(SceneRunner run, Func<Dictionary<string, List<MeshRenderer>>> build)
    {
        var named = run.Build(build);
        var all = new List<MeshRenderer>();
        foreach (var list in named.Values) all.AddRange(list);
        var queue = new RenderQueue();
        queue.Collect(all);
        var visible = new List<int>();
        queue.Cull(in Ahead, visible);
        queue.OrderFrontToBack(visible, Eye, Vector3.UnitZ);
        var order = new List<string>();
        foreach (var position in visible)
            order.Add(queue[position].Renderer.GameObject.Name);
        return order;
    }

    /// <summary>
    /// Renderers given the same mesh and material objects can share a batch, so callers create
    /// these once and pass them in. A null scale means unscaled, since Vector3.One cannot be a
    /// default argument.
    /// </summary>
    private static MeshRenderer Add(Dictionary<string, List<MeshRenderer>> named, string name, Mesh mesh, Material material, Vector3 at, Vector3? scale = null)
    {
        var go = new GameObject(name) { Transform = { Position = at, LocalScale = scale ?? Vector3.One } };
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        if (!named.TryGetValue(name, out var list)) named[name] = list = new List<MeshRenderer>();
        list.Add(r);
        return r;
    }

    [Fact]
    public void Batches_go_out_nearest_first_each_nearest_first_and_stay_whole()
    {
        using var run = new SceneRunner();
        var order = DrawOrder(run, () =>
        {
            var named = new Dictionary<string, List<MeshRenderer>>();
            var cone = Meshes.Cone(0.2f, 0.7f);
            var box = Meshes.Box(Vector3.One);
            var orange = new Material("orange", Color.White);
            var grey = new Material("grey", Color.White);
            // Built far first, so the batch order alone would draw them back to front.
            foreach (var z in new[] { 60f, 40f, 30f, 50f })
                Add(named, "cone" + z, cone, orange, new Vector3(1f, 0.35f, z));
            // These depths, 20 to 90, span the cones' 30 to 60, so sorting object by object would
            // mix the two batches.
            foreach (var z in new[] { 90f, 20f, 70f })
                Add(named, "box" + z, box, grey, new Vector3(-2f, 0.5f, z));
            Add(named, "car", box, new Material("paint", Color.Red), new Vector3(0f, 0.7f, 6f), new Vector3(1.8f, 1.2f, 4f));
            return named;
        });

        // The car uses the box mesh but its own material, so it is a separate batch, with its near
        // face at z = 4. The boxes follow because their nearest, at 20, beats the nearest cone at
        // 30; box90 therefore precedes cone30.
        Assert.Equal(new[] { "car", "box20", "box70", "box90", "cone30", "cone40", "cone50", "cone60" }, order);
    }

    [Fact]
    public void Ground_under_the_eye_goes_after_what_stands_on_it_highest_first_and_a_block_round_the_camera_goes_first()
    {
        using var run = new SceneRunner();
        var order = DrawOrder(run, () =>
        {
            var named = new Dictionary<string, List<MeshRenderer>>();
            var plane = Meshes.Plane(1f, 1f);
            var box = Meshes.Box(Vector3.One);
            // Every object here has its own material, so each is a batch of one and only the
            // ordering between batches is tested.
            Add(named, "grass", plane, new Material("grass", Color.Green), new Vector3(0f, -0.05f, 0f), new Vector3(600f, 1f, 600f));
            Add(named, "road", plane, new Material("tarmac", Color.Gray), new Vector3(0f, 0f, 40f), new Vector3(24f, 1f, 120f));
            Add(named, "paint", box, new Material("paint", Color.White), new Vector3(1f, 0.006f, 30f), new Vector3(0.14f, 0.012f, 6f));
            Add(named, "car", box, new Material("body", Color.Red), new Vector3(0f, 0.7f, 6f), new Vector3(1.8f, 1.2f, 4f));
            // One merged mesh of buildings on both sides, its box round the camera.
            Add(named, "city", box, new Material("city", Color.White), new Vector3(0f, 24f, 40f), new Vector3(130f, 48f, 220f));
            // A deck above the eye is not ground.
            Add(named, "deck", plane, new Material("deck", Color.White), new Vector3(0f, 5f, 80f), new Vector3(20f, 1f, 20f));
            return named;
        });

        // The city's box spans y 0 to 48 and z -70 to 150, so it holds the eye at (0, 2, 0). The
        // car starts at z = 4 and the deck at about 70. The ground follows by top height: paint at
        // 0.012, road at 0, grass at -0.05.
        Assert.Equal(new[] { "city", "car", "deck", "paint", "road", "grass" }, order);
    }
}
