/*
 * Supplies the shared colours and sizes that UiPictures and UiWidgets draw with. The colours are
 * parsed from hex once, when the class initialises, and the translucent ones get their opacity
 * from WithAlpha.
 */
using Turnball.Engine.Mathx;

namespace Turnball.Content.UI;

/// <summary>The look of every screen: colours, corner radii and type sizes, in canvas units of a 540 x 960 screen.</summary>
public static class UiStyle
{
    public const float ReferenceWidth = 540f;
    public const float ReferenceHeight = 960f;

    public const int PopupSortOrder = 10;
    public const int HudSortOrder = 20;

    public static readonly Color Backdrop = Color.FromHex("#0F1C2B").WithAlpha(0.62f);

    /// <summary>Behind a match's result: darker, so nothing bright on the pitch (the pale nets) shows through.</summary>
    public static readonly Color ResultBackdrop = Color.FromHex("#0F1C2B").WithAlpha(0.8f);
    public static readonly Color Panel = Color.FromHex("#FFFFFF");
    public static readonly Color PanelInset = Color.FromHex("#EEF3FA");
    public static readonly Color Ink = Color.FromHex("#23324A");
    public static readonly Color InkSoft = Color.FromHex("#5B6B82");
    public static readonly Color Hud = Color.FromHex("#16283A").WithAlpha(0.78f);

    /// <summary>
    /// Faces and bases come in pairs to fit BigButton's two colours: the face is the plate that
    /// sinks, while the base lies under it and, multiplied by 0.8, outlines the label.
    /// </summary>
    public static readonly Color GreenFace = Color.FromHex("#43C65B");
    public static readonly Color GreenBase = Color.FromHex("#2B8F3E");
    public static readonly Color YellowFace = Color.FromHex("#FFC93C");
    public static readonly Color YellowBase = Color.FromHex("#D99A12");
    public static readonly Color BlueFace = Color.FromHex("#3D86F5");
    public static readonly Color BlueBase = Color.FromHex("#2458B8");
    public static readonly Color RedFace = Color.FromHex("#F0604D");
    public static readonly Color RedBase = Color.FromHex("#B83A2B");

    public static readonly Color Gold = Color.FromHex("#FFC83D");
    public static readonly Color GoldDark = Color.FromHex("#E09A16");
    public static readonly Color GoldLight = Color.FromHex("#FFE58A");

    public static readonly Color PlayerBlue = Color.FromHex("#2F6FEB");
    public static readonly Color BotOrange = Color.FromHex("#F28C28");

    /// <summary>
    /// Has to stay const, because UiWidgets.Panel uses it as a default parameter value.
    /// </summary>
    public const float PanelRadius = 34f;
    public const float ButtonRadius = 26f;

    public const float TitleSize = 54f;
    public const float HeadingSize = 34f;
    /// <summary>
    /// An upper limit in BigButton, which takes the smaller of this and 0.48 of the button's
    /// height: 60 units high gives 28.8, and 36 is reached from 75 up.
    /// </summary>
    public const float ButtonTextSize = 36f;
    public const float BodySize = 24f;
}
