namespace Turnball.Game.Core;

/// <summary>Scene tags the game compares against; the member name is the tag text.</summary>
public enum TagsEnum
{
    /// <summary>The pitch walls: every piece rebounds off them along its mirrored incoming direction.</summary>
    Border = 0,
}
