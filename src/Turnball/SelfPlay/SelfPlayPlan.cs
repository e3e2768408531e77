using Turnball.Game.Core;

namespace Turnball.SelfPlay;

/// <summary>
/// Which level each match of a self-play run plays, fixed before the first is played so that any match
/// can be played on its own. A run given a level plays it every time; otherwise the run walks the levels
/// from the stored one as a player winning every match would meet them: a tutorial level only while its
/// tutorial is still to do. A match lost does not hold the run back, so every level gets its share.
/// </summary>
internal sealed class SelfPlayPlan
{
    private readonly int[] _numbers;

    /// <param name="tutorials">Per level of the list: a tutorial level, and whether its tutorial was done before the run.</param>
    public SelfPlayPlan(int runSeed, int matches, int startLevel, bool stay, IReadOnlyList<(bool IsTutorial, bool Done)> tutorials)
    {
        ArgumentNullException.ThrowIfNull(tutorials);
        RunSeed = runSeed;
        Stay = stay;
        _numbers = new int[matches];
        var met = new bool[tutorials.Count];
        var number = Math.Max(1, startLevel);
        for (var i = 0; i < matches; i++)
        {
            if (!stay)
            {
                // At most one lap of skipping: a list of nothing but done tutorials is played as it stands.
                var skipped = number;
                var found = false;
                for (var tries = 0; tries < tutorials.Count && !found; tries++)
                {
                    var at = LevelManager.IndexForLevel(skipped, tutorials.Count);
                    found = !tutorials[at].IsTutorial || !(tutorials[at].Done || met[at]);
                    skipped += found ? 0 : 1;
                }

                number = found ? skipped : number;

                if (tutorials.Count > 0)
                {
                    met[LevelManager.IndexForLevel(number, tutorials.Count)] = true;
                }
            }

            _numbers[i] = number;
            if (!stay)
            {
                number = Game.Util.Saturating.Add(number, 1);
            }
        }
    }

    public int RunSeed { get; }

    /// <summary>Every match plays the one level the run was given.</summary>
    public bool Stay { get; }

    public int Matches => _numbers.Length;

    public int LevelFor(int index) => _numbers[index];
}
