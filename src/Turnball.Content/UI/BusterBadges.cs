/*
 * Pairs each power-up's one-line description with a badge picture drawn from a formula rather than
 * an image file. Each entry hands a name, a colour and a distance function to the shared badge
 * painter, where a value below zero lies inside the symbol. The list is built on first read and
 * then kept, so later readers share the same pictures.
 */
using Turnball.Engine.Mathx;
using Turnball.Engine.Rendering;

namespace Turnball.Content.UI;

/// <summary>The power-ups as the list shows them: a badge picture and one line saying what it does.</summary>
public static class BusterBadges
{
    /// <summary>
    /// Null until the list is first read; after that it holds the one array that every read
    /// returns.
    /// </summary>
    private static (Picture Picture, string Text)[]? s_all;

    /// <summary>
    /// Min joins shapes, Max keeps their overlap, and Abs(d) - w turns an edge into a line reaching
    /// w to either side. BallBack's Abs(Length - 0.45) - 0.1 is thus negative from radius 0.35 to
    /// 0.55, a ring. ShowPlans outlines the overlap of two circles as an eye, then joins a dot of
    /// radius 0.15.
    /// </summary>
    public static IReadOnlyList<(Picture Picture, string Text)> All => s_all ??=
    [
        (UiPictures.Badge("BigBall", Color.FromHex("#3D86F5"), static (x, y) => UiPictures.Length(x, y) - 0.5f), "Big ball: the ball grows for one turn."),
        (UiPictures.Badge("BubbleGum", Color.FromHex("#F062A8"), static (x, y) => MathF.Min(UiPictures.Length(x + 0.18f, y) - 0.34f, UiPictures.Length(x - 0.24f, y + 0.12f) - 0.26f)), "Bubble gum: tap the pitch for a sticky patch."),
        (UiPictures.Badge("SwapGoals", Color.FromHex("#8A5CF0"), static (x, y) => MathF.Min(UiPictures.Segment(x, y, -0.5f, -0.22f, 0.5f, -0.22f), UiPictures.Segment(x, y, -0.5f, 0.22f, 0.5f, 0.22f)) - 0.1f), "Swap goals: the goals change places."),
        (UiPictures.Badge("BallBack", Color.FromHex("#2BB3A3"), static (x, y) => MathF.Abs(UiPictures.Length(x, y) - 0.45f) - 0.1f), "Ball back: the ball returns to its start."),
        (UiPictures.Badge("ToCentre", Color.FromHex("#F28C28"), static (x, y) => MathF.Min(MathF.Abs(UiPictures.Length(x, y) - 0.48f) - 0.08f, UiPictures.Length(x, y) - 0.16f)), "To the centre: move a footballer to the middle."),
        (UiPictures.Badge("Ghost", Color.FromHex("#6F7F99"), static (x, y) => MathF.Min(UiPictures.Length(x, y + 0.1f) - 0.4f, UiPictures.Box(x, y - 0.22f, 0.4f, 0.28f))), "Ghost: a footballer passes through others."),
        (UiPictures.Badge("DoublePower", Color.FromHex("#E8483B"), static (x, y) => MathF.Min(UiPictures.Segment(x, y, 0.15f, -0.6f, -0.2f, 0.05f), UiPictures.Segment(x, y, 0.2f, -0.05f, -0.15f, 0.6f)) - 0.12f), "Double power: a footballer shoots twice as hard."),
        (UiPictures.Badge("ShowPlans", Color.FromHex("#2F6FEB"), static (x, y) => MathF.Min(MathF.Abs(MathF.Max(UiPictures.Length(x, y - 0.35f) - 0.6f, UiPictures.Length(x, y + 0.35f) - 0.6f)) - 0.07f, UiPictures.Length(x, y) - 0.15f)), "Bots' plans: see the bots' shots early."),
        (UiPictures.Badge("Stun", Color.FromHex("#F5B518"), static (x, y) => UiPictures.StarDistance(x, y, 0.62f, 0.27f)), "Stun: a bot skips its next shot."),
    ];
}
