/*
 * Assembles a traffic light from a trigger zone on the root, a solid pole as a child, a lamp model
 * and an optional countdown display, all wired into one TrafficLightController. Build creates the
 * parts and, when the countdown is on, calls AddDisplay, which splits the display into a box on
 * the light and digits under the level's labels. Link comes afterwards, because it needs the built
 * light and the barrier it names, and puts that barrier on hold until green.
 */
using Platform.Physics;
using Platform.Rendering;
using Platform.UI;

/// <summary>
/// A traffic light at the road side facing the oncoming car (yaw 0 faces a car driving +Z): its
/// arrival zone starts the cycle, a countdown display over the lamps shows the red and yellow
/// seconds, and green opens the barrier it names (which waits until then).
/// </summary>
public sealed class TrafficLightTemplate : LevelTemplate
{
    public const string Id = "trafficLight";

    /// <summary>Height of the countdown display's centre (m), just over the lamp housing.</summary>
    public const float DisplayHeight = 3.95f;

    public const float ZoneHeight = 1.8f;
    /// <summary>
    /// The zone's underside is this far above the road, so it spans heights 0.1 to 1.9 m.
    /// </summary>
    public const float ZoneLift = 0.1f;
    public const float ZoneGap = 0.3f;

    public static readonly Vector3 DisplaySize = new(0.62f, 0.5f, 0.24f);
    public static readonly Vector3 PoleSize = new(0.2f, 3.6f, 0.2f);

    private static readonly TemplateOption[] _options =
    {
        TemplateOption.Ref("barrier", BarrierTemplate.Id, false, "the barrier green opens; it waits until then"),
        TemplateOption.Whole("redSeconds", 5, 1, 30, "seconds of the red countdown"),
        TemplateOption.Whole("yellowSeconds", 2, 1, 10, "seconds of the yellow countdown"),
        TemplateOption.Flag("countdown", true, "show the countdown display; without it red and yellow last only their lamp changes"),
        TemplateOption.Number("zoneWidth", 6f, 1f, 30f, "width of the arrival zone across the road (m)"),
        TemplateOption.Number("zoneLength", 4f, 1f, 30f, "length of the arrival zone along the road (m)"),
        TemplateOption.Number("zoneBack", ZoneGap, 0f, 60f, "distance from the light back along the road to the zone's near end (m); a light beyond its barrier needs more"),
        TemplateOption.Number("zoneOffset", 3.5f, -30f, 30f, "distance from the light to the zone's centre across the road, to the light's right (m)"),
    };

    public TrafficLightTemplate() : base(Id) { }

    public override string Description => "traffic light with a countdown display; reaching its zone starts red 5 s, yellow 2 s, then green opens its barrier";
    public override IReadOnlyList<TemplateOption> Options => _options;
    /// <summary>
    /// Only the pole counts as the object's size; the arrival zone is left out.
    /// </summary>
    public override Vector3 SizeOf(LevelObjectData data) => PoleSize;

    public override GameObject Build(LevelObjectData data, LevelBuild level)
    {
        var go = new GameObject("TrafficLight", level.Group.Transform);
        var zone = go.AddComponent<BoxCollider>();
        zone.IsTrigger = true;
        var zoneLength = data.Number("zoneLength");
        // Kept clear of the road and of the light's own pole, so only a car starts the cycle.
        zone.Size = new Vector3(data.Number("zoneWidth"), ZoneHeight, zoneLength);
        // With the defaults the centre is (3.5, 1, -2.3), so the zone covers X 0.5 to 6.5 and Z
        // -4.3 to -0.3, beside and before the pole.
        zone.Center = new Vector3(data.Number("zoneOffset"), ZoneLift + ZoneHeight / 2f, -zoneLength / 2f - data.Number("zoneBack"));

        // The pole gets its own object because the root's collider is a trigger; this one stays
        // solid.
        var pole = new GameObject("Pole", go.Transform);
        var poleBox = pole.AddComponent<BoxCollider>();
        poleBox.Size = PoleSize;
        poleBox.Center = new Vector3(0f, PoleSize.Y / 2f, 0f);

        // The model faces +Z; turned about so its lamps face the oncoming car.
        var model = Models.TrafficLight(go.Transform, Vector3.Zero, 180f);
        var light = go.AddComponent<TrafficLightController>();
        // The lamps are found by name, so these strings must match the model's child names.
        light.RedLight = model.Transform.Find("RedLight")!.GameObject;
        light.YellowLight = model.Transform.Find("YellowLight")!.GameObject;
        light.GreenLight = model.Transform.Find("GreenLight")!.GameObject;
        light._rendererRed = light.RedLight.GetComponent<MeshRenderer>();
        light._rendererYellow = light.YellowLight.GetComponent<MeshRenderer>();
        light._rendererGreen = light.GreenLight.GetComponent<MeshRenderer>();
        // Whole options are stored as floats limited to whole numbers, so the cast drops nothing.
        light.RedCountdown = (int)data.Number("redSeconds");
        light.YellowCountdown = (int)data.Number("yellowSeconds");
        // Skipped when the flag is off, which leaves the controller's timer object and text
        // unassigned here.
        if (data.Flag("countdown")) AddDisplay(go, light, level);
        return go;
    }

    public override void Link(LevelObjectData data, GameObject built, LevelBuild level)
    {
        // The barrier is optional; without one, no barrier is put on hold and the controller gets
        // none to open.
        if (data.Ref("barrier") is not { } id) return;
        var barrier = level.Get(id).GetComponent<BarrierTriggerObj>()!;
        // A barrier behind a light starts waiting for green.
        barrier.isActive = false;
        built.GetComponent<TrafficLightController>()!._barrierToActive = barrier;
    }

    private static void AddDisplay(GameObject go, TrafficLightController light, LevelBuild level)
    {
        var display = new GameObject("Timer", go.Transform);
        // Box stands its mesh on the object's origin, so the origin sits half a height below the
        // display's centre: 3.95 - 0.25 = 3.7 m.
        display.Transform.LocalPosition = new Vector3(0f, DisplayHeight - DisplaySize.Y / 2f, 0f);
        TemplateParts.Box(display, "traffic-timer", DisplaySize, GameMaterials.Paint(new Color(0.05f, 0.05f, 0.06f)));
        var face = new GameObject("Face", display.Transform);
        // Centred on the side towards the oncoming car and 1 cm proud of it: 0.12 + 0.01 gives Z
        // -0.13.
        face.Transform.LocalPosition = new Vector3(0f, DisplaySize.Y / 2f, -DisplaySize.Z / 2f - 0.01f);
        display.SetActive(false);

        // The digits live under the level's labels and not under the display, so hiding the
        // display does not hide them; the text is therefore disabled separately below.
        var label = new GameObject("Countdown", level.Labels);
        var rect = label.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(160f, 120f);
        var follower = label.AddComponent<WorldLabel>();
        // The anchor ties the label to the face, which moves with the light.
        follower.Anchor = face.Transform;
        follower.WorldHeight = DisplaySize.Y;
        var digits = new GameObject("Digits", label.Transform);
        var text = digits.AddComponent<Text>();
        text.RectTransform.Stretch();
        text.Value = "0";
        text.Enabled = false;
        follower.Label = text;
        light._timerObject = display;
        light._timerText = text;
    }
}
