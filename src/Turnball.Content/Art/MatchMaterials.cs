/*
 * Holds the materials that the pieces of a level share. The properties have initialisers and no
 * setters, so constructing one instance creates the whole set at once and paints the net, ball and
 * hazard pictures on the way. A second instance would repeat that work and hold separate objects,
 * while pieces that draw from the same instance are all affected when one of its materials is
 * changed.
 */
using Turnball.Engine.Mathx;
using Turnball.Engine.Rendering;

namespace Turnball.Content.Art;

/// <summary>Materials shared by every level (made once per build, reused by all pieces).</summary>
public sealed class MatchMaterials
{
    public Material Wall { get; } = new(Palette.Wall) { Name = "Wall" };
    public Material WallTop { get; } = new(Palette.WallTop) { Name = "WallTop" };
    public Material Surround { get; } = new(Palette.Surround) { Name = "Surround" };
    public Material Post { get; } = new(Palette.Post) { Name = "Post" };
    /// <summary>
    /// The cord colour and alpha are already in the picture, so the base is white. Transparent
    /// matters because the gaps between cords are painted at alpha 0.08.
    /// </summary>
    public Material Net { get; } = new(Color.White) { Name = "Net", Picture = PitchPictures.Net(), Transparent = true, DoubleSided = true };
    public Material Player { get; } = new(Palette.Player) { Name = "Player" };
    public Material PlayerTrim { get; } = new(Palette.PlayerTrim) { Name = "PlayerTrim" };
    public Material Bot { get; } = new(Palette.Bot) { Name = "Bot" };
    public Material BotTrim { get; } = new(Palette.BotTrim) { Name = "BotTrim" };
    public Material Skin { get; } = new(Palette.Skin) { Name = "Skin" };
    public Material Eye { get; } = new(Color.FromHex("#1E2228")) { Name = "Eye" };
    public Material Ball { get; } = new(Color.White) { Name = "Ball", Picture = PitchPictures.Ball() };
    public Material Blade { get; } = new(Color.White) { Name = "Blade", Picture = PitchPictures.Hazard() };
    public Material Hub { get; } = new(Palette.Hub) { Name = "Hub" };
    public Material AimArrowPlayer { get; } = new(Palette.AimPlayer) { Name = "AimArrowPlayer", Unlit = true };
    public Material AimArrowBot { get; } = new(Palette.AimBot) { Name = "AimArrowBot", Unlit = true };
    public Material Ring { get; } = new(Palette.SelectRing) { Name = "SelectRing", Unlit = true };
    public Material Hidden { get; } = new(Color.Clear) { Name = "Hidden", Transparent = true };
}
