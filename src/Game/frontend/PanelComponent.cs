/// <summary>Tags a panel with its kind and whether a banner shows with it.</summary>
public sealed class PanelComponent : Behaviour
{
    public PanelType panelType;
    public bool isBannerAdShow;

    public bool IsBannerAdShown { get; set; }
}
