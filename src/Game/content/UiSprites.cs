/*
 * Each property builds its sprite on first read and keeps it in a static field, so all users share
 * one instance; colour variations belong on the image that shows it. Shapes are listed back to
 * front, shade first and details last. Coordinates start at the top left with Y down, the opposite
 * of the canvas layout. Pedal, Arrow and StarPoints compute the shapes that come in variants.
 */
using Platform.UI;
using static Platform.UI.SpriteShape;

/// <summary>The game's interface pictures, drawn in code (pixel sizes at the 1920×1080 reference).</summary>
public static class UiSprites
{
    private static readonly Color _rubber = new(0.13f, 0.14f, 0.16f);
    private static readonly Color _plate = new(0.32f, 0.34f, 0.38f);
    private static readonly Color _rib = new(0.2f, 0.21f, 0.24f);
    /// <summary>
    /// Translucent, so an edge drawn with it takes on some of the colour beneath.
    /// </summary>
    private static readonly Color _rim = new(0.96f, 0.97f, 1f, 0.35f);
    private static readonly Color _shade = new(0f, 0f, 0f, 0.45f);
    private static readonly Color _metal = new(0.66f, 0.69f, 0.74f);
    private static readonly Color _tread = new(0.28f, 0.3f, 0.34f);

    /// <summary>
    /// Null until the matching property is first read.
    /// </summary>
    private static Sprite? _gas, _brake, _wheel, _left, _right, _gearBase, _gearLever, _pause, _track, _fill, _handle, _panel, _star, _coin, _button;

    public static Sprite GasPedal => _gas ??= Pedal("GasPedal", 180, 300, 6, new Color(0.25f, 0.85f, 0.35f));
    public static Sprite BrakePedal => _brake ??= Pedal("BrakePedal", 240, 210, 4, new Color(0.95f, 0.3f, 0.25f));

    /// <summary>
    /// The spokes run from the centre to the left, right and bottom, and the hub is drawn after
    /// them to cover their joint. The orange arc comes last, on the ring's own radius and width: 18
    /// degrees centred on the top, it makes the wheel's rotation visible.
    /// </summary>
    public static Sprite SteeringWheel => _wheel ??= new Sprite("SteeringWheel", new Vector2(380, 380),
        ArcOf(190, 190, 160, 56, 0, 360, _shade),
        ArcOf(190, 190, 158, 44, 0, 360, _rubber),
        ArcOf(190, 190, 176, 4, 0, 360, _rim),
        Line(190, 190, 48, 200, 40, _rubber),
        Line(190, 190, 332, 200, 40, _rubber),
        Line(190, 190, 190, 330, 40, _rubber),
        Circle(190, 190, 62, _plate),
        Circle(190, 190, 62, _rim, 4),
        Circle(190, 190, 26, _rubber),
        ArcOf(190, 190, 158, 44, -9, 9, new Color(1f, 0.6f, 0.1f)));

    public static Sprite ArrowLeft => _left ??= Arrow("ArrowLeft", true);
    public static Sprite ArrowRight => _right ??= Arrow("ArrowRight", false);

    /// <summary>
    /// Same size as GearLever, so the two line up when stacked. The groove runs from y = 40 to 190,
    /// centred on 115; flipping the lever moves its knob from y = 50 to 180, still within the
    /// groove.
    /// </summary>
    public static Sprite GearBase => _gearBase ??= new Sprite("GearBase", new Vector2(130, 230),
        Rect(0, 0, 130, 230, 30, _shade),
        Rect(2, 2, 126, 226, 28, _rim, 3),
        Rect(57, 40, 16, 150, 8, _rubber));

    /// <summary>The lever with its knob at the top (drive); flipped vertically it shows reverse.</summary>
    public static Sprite GearLever => _gearLever ??= new Sprite("GearLever", new Vector2(130, 230),
        Line(65, 115, 65, 56, 14, new Color(0.75f, 0.77f, 0.8f)),
        Circle(65, 50, 30, _rubber),
        Circle(65, 50, 30, _rim, 4),
        Circle(58, 42, 9, new Color(1f, 1f, 1f, 0.25f)));

    /// <summary>
    /// The bars cover x from 40 to 54 and from 66 to 80, evenly placed about the centre at 60.
    /// </summary>
    public static Sprite Pause => _pause ??= new Sprite("Pause", new Vector2(120, 120),
        Circle(60, 60, 58, _shade),
        Circle(60, 60, 56, _rim, 3),
        Rect(40, 34, 14, 52, 5, Color.White),
        Rect(66, 34, 14, 52, 5, Color.White));

    public static Sprite SliderTrack => _track ??= new Sprite("SliderTrack", new Vector2(140, 420),
        Rect(0, 0, 140, 420, 40, _shade),
        Rect(2, 2, 136, 416, 38, _rim, 3));

    /// <summary>The slider throttle's fill: the track's shape in white, tinted by the image.</summary>
    public static Sprite SliderFill => _fill ??= new Sprite("SliderFill", new Vector2(140, 420), Rect(8, 8, 124, 404, 34, Color.White));

    /// <summary>
    /// 20 wider than the track, so at these sizes the handle overhangs it by 10 on each side.
    /// </summary>
    public static Sprite SliderHandle => _handle ??= new Sprite("SliderHandle", new Vector2(160, 80),
        Rect(0, 0, 160, 80, 22, _plate),
        Rect(2, 2, 156, 76, 20, _rim, 3),
        Rect(30, 24, 100, 8, 4, _rib),
        Rect(30, 48, 100, 8, 4, _rib));

    /// <summary>A rounded panel for dialogs and buttons (tint it with the image colour).</summary>
    public static Sprite Panel => _panel ??= new Sprite("Panel", new Vector2(200, 200), Rect(0, 0, 200, 200, 36, Color.White));

    /// <summary>
    /// The face is 100 high and its shadow reaches down to 110, so the visual centre lies a little
    /// above the sprite's centre.
    /// </summary>
    public static Sprite Button => _button ??= new Sprite("Button", new Vector2(320, 110),
        Rect(0, 6, 320, 104, 34, new Color(0f, 0f, 0f, 0.3f)),
        Rect(0, 0, 320, 100, 34, Color.White),
        Rect(12, 8, 296, 36, 18, new Color(1f, 1f, 1f, 0.25f)));

    public static Sprite Star => _star ??= new Sprite("Star", new Vector2(120, 120), Poly(new Color(1f, 0.82f, 0.15f), StarPoints(60, 62, 58, 24)));

    public static Sprite Coin => _coin ??= new Sprite("Coin", new Vector2(100, 100),
        Circle(50, 50, 48, new Color(0.85f, 0.6f, 0.1f)),
        Circle(50, 50, 40, new Color(1f, 0.8f, 0.2f)),
        Circle(50, 50, 40, new Color(0.85f, 0.6f, 0.1f), 4));

    /// <summary>
    /// Draws the plate, its edge and an accent strip along the top, then spreads the ribs over the
    /// height that remains.
    /// </summary>
    private static Sprite Pedal(string name, float w, float h, int ribs, Color accent)
    {
        var shapes = new List<SpriteShape>
        {
            Rect(0, 0, w, h, 30, _shade),
            Rect(10, 10, w - 20, h - 20, 24, _metal),
            Rect(10, 10, w - 20, h - 20, 24, _rim, 3),
            Rect(10, 10, w - 20, 14, 7, accent),
        };
        var top = 40f;
        // Leaves 40 above the ribs and 30 below. For the brake, (210 - 40 - 30) / 4 = 35 per rib,
        // of which 45 %, or 15.75, is tread and the rest is gap.
        var step = (h - top - 30f) / ribs;
        for (var i = 0; i < ribs; i++) shapes.Add(Rect(30, top + i * step, w - 60, step * 0.45f, step * 0.22f, _tread));
        return new Sprite(name, new Vector2(w, h), shapes.ToArray());
    }

    private static Sprite Arrow(string name, bool left)
    {
        // The triangles mirror each other about x = 90, the middle of the 180 wide sprite: the tip
        // at 52 becomes 180 - 52 = 128.
        Vector2[] tri = left
            ? new[] { new Vector2(52, 90), new Vector2(118, 44), new Vector2(118, 136) }
            : new[] { new Vector2(128, 90), new Vector2(62, 44), new Vector2(62, 136) };
        return new Sprite(name, new Vector2(180, 180),
            Rect(0, 0, 180, 180, 40, _shade),
            Rect(2, 2, 176, 176, 38, _rim, 3),
            Poly(Color.White, tri));
    }

    /// <summary>A white star, for stars whose colour an animation sets.</summary>
    public static Sprite StarWhite => _starWhite ??= new Sprite("StarWhite", new Vector2(120, 120), Poly(Color.White, StarPoints(60, 62, 58, 24)));

    private static Sprite? _starWhite;

    /// <summary>
    /// Returns ten corners, outer and inner in turn, 36 degrees apart and clockwise from the top.
    /// </summary>
    private static Vector2[] StarPoints(float cx, float cy, float outer, float inner)
    {
        var points = new Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            var r = i % 2 == 0 ? outer : inner;
            var a = i * MathF.PI / 5f;
            // Subtracting the cosine puts the first point upwards, as Y grows downwards. With (60,
            // 62, 58, 24), i = 0 gives (60, 4) and i = 1 gives about (74.1, 42.6).
            points[i] = new Vector2(cx + r * MathF.Sin(a), cy - r * MathF.Cos(a));
        }
        return points;
    }
}
