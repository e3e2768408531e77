using Turnball.Engine.Mathx;

namespace Turnball.Content.Art;

/// <summary>
/// The match colours. The two teams are blue and orange, which stay apart for every common kind of
/// colour blindness; trims and the ball are light/dark so shapes read without hue at all.
/// </summary>
public static class Palette
{
    public static readonly Color GrassDark = Color.FromHex("#3E9F4A");
    public static readonly Color GrassLight = Color.FromHex("#49B357");
    public static readonly Color Surround = Color.FromHex("#2F7D3A");
    public static readonly Color Marking = Color.FromHex("#F4F7F2");
    public static readonly Color Wall = Color.FromHex("#EFE2C4");
    public static readonly Color WallTop = Color.FromHex("#B38F5E");
    public static readonly Color Post = Color.FromHex("#FAFAFA");
    public static readonly Color Net = Color.FromHex("#E6EEF2");

    public static readonly Color Player = Color.FromHex("#2F6FEB");
    public static readonly Color PlayerTrim = Color.FromHex("#FFFFFF");
    public static readonly Color Bot = Color.FromHex("#F28C28");
    public static readonly Color BotTrim = Color.FromHex("#4A2A12");
    public static readonly Color Skin = Color.FromHex("#F2C9A0");

    public static readonly Color BallWhite = Color.FromHex("#FBFBF8");
    public static readonly Color BallPatch = Color.FromHex("#23272E");

    public static readonly Color Blade = Color.FromHex("#F5C518");
    public static readonly Color BladeEdge = Color.FromHex("#33363B");
    public static readonly Color Hub = Color.FromHex("#4B5058");

    public static readonly Color AimPlayer = Color.FromHex("#FFFFFF");
    public static readonly Color AimBot = Color.FromHex("#FFD08A");
    public static readonly Color SelectRing = Color.FromHex("#FFE45C");
}
