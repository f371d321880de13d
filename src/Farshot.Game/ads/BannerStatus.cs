namespace Farshot.Game;

/// <summary>Whether the banner is wanted on screen.</summary>
public enum BannerStatus
{
    Show = 0,
    Hide = 1,
}
