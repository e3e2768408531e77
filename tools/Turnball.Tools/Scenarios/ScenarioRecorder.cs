using Turnball.Desktop.Rendering;
using Turnball.Desktop.Window;
using Turnball.Engine.Hosting;
using Turnball.Engine.Logging;
using Turnball.Engine.Rendering;
using Turnball.Engine.UI;

namespace Turnball.Tools.Scenarios;

/// <summary>
/// Takes a scenario's picture in the window: the frame <c>after</c> frames past its moment, or a strip of
/// them, written as one PNG, which ends the run. Without a picture to take, the player's mouse takes
/// over once the moment has passed. Observes after the director, so it sees the script's frame.
/// </summary>
internal sealed class ScenarioRecorder : IFrameObserver
{
    private readonly ScenarioDirector _director;
    private readonly RaylibRenderer _renderer;
    private readonly string? _path;
    private readonly int _after;
    private readonly List<Picture> _shots = new();
    private bool _capture;
    private UiRect? _crop;

    public ScenarioRecorder(ScenarioDirector director, RaylibRenderer renderer, string? path, int after)
    {
        _director = director;
        _renderer = renderer;
        _path = path;
        _after = after;
    }

    public void BeforeFrame(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        _capture = false;
        if (host.Stopping)
        {
            return;
        }

        var scenario = _director.Scenario;
        var sinceMoment = _director.MomentFrame < 0 ? -1 : _director.Play.Frame - _director.MomentFrame - _after;
        _capture = _path is not null && sinceMoment >= 0 && sinceMoment % scenario.StripSpacing == 0 && _shots.Count < scenario.StripCount;
        _crop = _capture && scenario.Crop is { } cropOf ? cropOf(_director.Play) : null;

        // The script's pointer until the picture is taken; the player's mouse after that.
        _director.DrivesPointer = _path is not null || sinceMoment <= 0;
        if (_capture)
        {
            _renderer.RequestCapture();
        }
    }

    public void AfterFrame(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (!_capture || _renderer.LastCapture is not { } picture)
        {
            return;
        }

        _shots.Add(_crop is { } c ? ScenarioRun.Cut(picture, c) : picture);
        var scenario = _director.Scenario;
        if (_shots.Count < scenario.StripCount)
        {
            return;
        }

        var path = _path!;
        if (!GameWindow.SavePng(ScenarioRun.Strip(_shots), path))
        {
            host.Stop(1);
            return;
        }

        Log.Info($"Scenario {scenario.Name}: picture {_after} frame(s) after its moment (frame {_director.MomentFrame}) written to {path}.");
        host.Stop();
    }
}
