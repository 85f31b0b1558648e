using Platform.Physics;
using Platform.Rendering;
using Platform.UI;

/// <summary>
/// Builds the numbered levels' environment: the <see cref="EnvironmentChange"/> with the ten ground
/// materials, ten surroundings placeholders (built only when switched on), the walls round the
/// play area, the rain and dust effects and the sea, all inactive until the component picks them.
/// </summary>
public static class EnvironmentBuilder
{
    /// <summary>Height of the walls round the play area (m).</summary>
    public const float WallHeight = 1f;
    public const float WallThickness = 0.5f;

    /// <summary>How far beyond the quay the sea reaches (m).</summary>
    public const float SeaLength = 320f;

    /// <param name="plane">The mode-3 ground plane (its renderer takes the ground material).</param>
    /// <param name="levelGroup">The played level's group: its road surfaces take the ground material too.</param>
    /// <param name="level">The played level's data: the play area and its environment choices.</param>
    /// <param name="ui">The screen controller: its rain button gets the rain's handler.</param>
    public static EnvironmentChange Build(GameObject plane, Transform? levelGroup, LevelData? level, UIManager? ui)
    {
        var root = new GameObject("Environment");
        root.SetActive(false);
        var area = PlayArea.Of(level);

        var sides = new GameObject[SurroundingsModels.Count];
        for (var i = 0; i < sides.Length; i++)
        {
            var side = new GameObject("Surroundings_" + SurroundingsModels.Names[i], root.Transform);
            side.SetActive(false);
            var lazy = side.AddComponent<LazySurroundings>();
            lazy.kind = i;
            lazy.area = area;
            sides[i] = side;
        }

        var change = root.AddComponent<EnvironmentChange>();
        change.EnvironmentalPlane = plane.GetComponentInChildren<Renderer>(true);
        change.textures = GroundMaterials.All;
        change.SideEnvironment = sides;
        // A level without a road of its own drives on the open plane: there is nothing to wall in.
        change.Walls = level?.Ground != null ? new[] { Walls(root.Transform, area, !HasOwnWalls(level)) } : Array.Empty<GameObject>();
        change.levelGround = levelGroup != null ? RoadSurfaces(levelGroup) : Array.Empty<Renderer>();
        change.rain = WeatherEffects.Rain(root.Transform);
        change.dust = WeatherEffects.Dust(root.Transform);
        change.sea = Sea(root.Transform, area);
        change.seaSurroundings = SurroundingsModels.Harbour;
        change.sun = ui?._mainDirectionalLight;
        change.rain.GameObject.AddComponent<RainSky>().sun = change.sun;
        change.settings = level?.Environment;
        BindRainButton(ui, change.rain.GameObject);
        root.SetActive(true);
        return change;
    }

    /// <summary>The screen controller's rain button starts the rain, shows the controls and frees the car.</summary>
    private static void BindRainButton(UIManager? ui, GameObject rain)
    {
        if (ui?.RainButton?.GetComponent<Button>() is not { } button) return;
        var toggle = ui.RainButton.GetComponent<ToggleEffectBtn>() ?? ui.RainButton.AddComponent<ToggleEffectBtn>();
        toggle._effect = rain;
        toggle._controllerBtns = ui.CarControls;
        button.OnClick.AddListener(() => toggle.ToggleRainParticle(true));
    }

    /// <summary>The renderers of the group's "Ground" slabs (the level's road).</summary>
    private static Renderer[] RoadSurfaces(Transform group)
    {
        var found = new List<Renderer>();
        for (var i = 0; i < group.ChildCount; i++)
        {
            var child = group.GetChild(i).GameObject;
            if (child.Name == "Ground") found.AddRange(child.GetComponentsInChildren<Renderer>(true));
        }
        return found.ToArray();
    }

    /// <summary>A level that places walls of its own has its boundary; ours then only dress the edge.</summary>
    private static bool HasOwnWalls(LevelData level)
    {
        foreach (var o in level.Objects)
            if (o.Template == "wall") return true;
        return false;
    }

    /// <summary>Four concrete walls standing just outside the play area (solid unless the level has its own).</summary>
    private static GameObject Walls(Transform parent, PlayArea area, bool solid)
    {
        var walls = new GameObject("Walls", parent);
        walls.SetActive(false);
        var c = area.Center;
        var h = area.Half;
        var t = WallThickness;
        Wall(walls.Transform, new Vector3(c.X, 0f, area.Min.Y - t * 0.5f), new Vector3(2f * h.X + 2f * t, WallHeight, t), solid);
        Wall(walls.Transform, new Vector3(c.X, 0f, area.Max.Y + t * 0.5f), new Vector3(2f * h.X + 2f * t, WallHeight, t), solid);
        Wall(walls.Transform, new Vector3(area.Min.X - t * 0.5f, 0f, c.Y), new Vector3(t, WallHeight, 2f * h.Y), solid);
        Wall(walls.Transform, new Vector3(area.Max.X + t * 0.5f, 0f, c.Y), new Vector3(t, WallHeight, 2f * h.Y), solid);
        return walls;
    }

    private static void Wall(Transform parent, Vector3 at, Vector3 size, bool solid)
    {
        var go = new GameObject("Wall", parent);
        go.Transform.LocalPosition = at;
        if (solid)
        {
            var box = go.AddComponent<BoxCollider>();
            box.Size = size;
            box.Center = new Vector3(0f, size.Y * 0.5f, 0f);
        }
        // The same concrete box as a level's own walls (and the same cached mesh for the same size).
        TemplateParts.Box(go, "wall", size, GameMaterials.Concrete);
    }

    /// <summary>An inactive sea beyond the far end of the play area, with its own material so its drift is this scene's.</summary>
    private static GameObject Sea(Transform parent, PlayArea area)
    {
        var quay = area.Max.Y + SurroundingsModels.QuayDistance;
        var sea = new GameObject("Sea", parent);
        sea.SetActive(false);
        sea.Transform.LocalPosition = new Vector3(area.Center.X, 0.02f, quay + 0.6f + SeaLength * 0.5f);
        var material = new Material("Sea", Color.White, GroundTextures.Sea)
        {
            MainTextureScale = new Vector2(0.04f, 0.04f),
            Specular = 0.7f,
            Shininess = 80f,
        };
        var renderer = sea.AddComponent<MeshRenderer>();
        renderer.Mesh = ModelParts.Cached("env-sea", () => Meshes.Plane(GameplaySceneBuilder.PlaneSize, SeaLength));
        renderer.Material = material;
        renderer.CastShadows = false;
        sea.AddComponent<SeaWavesEffect>().seaMaterial = material;
        return sea;
    }
}
