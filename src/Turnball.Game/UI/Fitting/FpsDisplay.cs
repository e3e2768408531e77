using Turnball.Engine.Scene;
using Turnball.Engine.UI;

namespace Turnball.Game.UI.Fitting;

/// <summary>
/// Shows the counter's average as two digits, coloured by the first threshold it reaches. The digit
/// strings are made once so the label changes without allocating.
/// </summary>
public sealed class FpsDisplay : Component
{
    private static readonly string[] s_stringsFrom00To99 = MakeTable();

    public Text? _averageLabel;

    public FpsCounter? _fpsCounter;

    /// <summary>Highest threshold first.</summary>
    public FPSColor[] _fpsColors = Array.Empty<FPSColor>();

    protected override void SetRefs()
    {
        _averageLabel = GetComponentInChildren<Text>(includeInactive: true);
        _fpsCounter = GetComponent<FpsCounter>();
    }

    protected override void OnUpdate()
    {
        if (_averageLabel is null || _fpsCounter is null)
        {
            return;
        }

        var fps = _fpsCounter.AverageFPS;
        _averageLabel.Value = s_stringsFrom00To99[Math.Clamp(fps, 0, 99)];
        for (var i = 0; i < _fpsColors.Length; i++)
        {
            if (fps >= _fpsColors[i].MinFPS)
            {
                _averageLabel.Color = _fpsColors[i].Color;
                break;
            }
        }
    }

    private static string[] MakeTable()
    {
        var table = new string[100];
        for (var i = 0; i < table.Length; i++)
        {
            table[i] = i.ToString("00", System.Globalization.CultureInfo.InvariantCulture);
        }

        return table;
    }
}
