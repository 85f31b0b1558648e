/// <summary>The kinds of panel the screens tag themselves with.</summary>
public enum PanelType
{
    None = 0,
    GamePlay = 1,
    Pause = 2,
    Complete = 3,
    Fail = 4,
    Loading = 5,
    Setting = 6,
    ChapterComplete = 7,
}
