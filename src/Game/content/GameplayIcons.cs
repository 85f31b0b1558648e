using Platform.UI;
using static Platform.UI.SpriteShape;

/// <summary>The gameplay screens' small pictures, drawn in code.</summary>
public static class GameplayIcons
{
    /// <summary>A camera body with its lens, for the camera-view button.</summary>
    public static readonly Sprite Camera = new("Camera", new Vector2(100, 100),
        Rect(10, 30, 80, 54, 10, Color.White),
        Rect(34, 18, 32, 16, 5, Color.White),
        Circle(50, 57, 19, new Color(0.2f, 0.34f, 0.5f)),
        Circle(50, 57, 11, Color.White));

    /// <summary>A pointing hand: the finger up, the palm below, for tap hints.</summary>
    public static readonly Sprite Hand = new("Hand", new Vector2(120, 140),
        Rect(44, 6, 30, 76, 15, new Color(0f, 0f, 0f, 0.35f)),
        Rect(40, 2, 30, 76, 15, Color.White),
        Rect(22, 56, 76, 78, 26, Color.White),
        Rect(22, 56, 76, 78, 26, new Color(0.2f, 0.2f, 0.25f), 4),
        Rect(40, 2, 30, 76, 15, new Color(0.2f, 0.2f, 0.25f), 4));
}
