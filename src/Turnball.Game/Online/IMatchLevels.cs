namespace Turnball.Game.Online;

/// <summary>
/// The levels of a match over the network, as this game holds them. The host says which level the guest
/// plays: a built-in one by its place in the list both games ship, one of the host's own by its file's text.
/// The guest reads that text exactly as a level file and plays it, writing nothing. Made with the level list,
/// which knows the level files and how a level is built (the game itself knows neither).
/// </summary>
public interface IMatchLevels
{
    /// <summary>
    /// The host: what goes with the match start on its level <paramref name="number"/>, or why it cannot go
    /// (the file cannot be read again, or it is over <paramref name="maxBytes"/>).
    /// </summary>
    LevelToSend ToSend(int number, int maxBytes);

    /// <summary>
    /// The guest: the host's level text read and checked as a level file (the same reader, checks and size cap,
    /// and <paramref name="maxBytes"/> on top) and added to the level list; the number it plays as here, or
    /// null with the first problem. The same text again (a rematch) plays the level already added.
    /// </summary>
    int? Take(string text, int maxBytes, out string problem);

    /// <summary>The host's level leaves the list (the match over the network is over); its pieces go once another level is played.</summary>
    void Drop();
}

/// <summary>
/// What travels with a match start: the number the level plays as on both sides, and for one of the host's own
/// levels its name and file text (empty for a built-in level). <see cref="Problem"/> says why nothing can go.
/// </summary>
public readonly record struct LevelToSend(int Number, string Name, string Text, string Problem)
{
    public bool CanGo => Problem.Length == 0;
}
