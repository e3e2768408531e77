using System.Numerics;
using Turnball.Engine.Core;
using Turnball.Engine.Rendering;
using Turnball.Engine.Scene;
using Turnball.Engine.UI;
using Turnball.Game.Core;
using Turnball.Game.Match;
using Turnball.Game.Util.Extensions;

namespace Turnball.Tools.Scenarios;

/// <summary>
/// What a scenario's script works with: the running world, the scripted pointer (screen pixels, origin
/// bottom left, as the game reads it) and waiting helpers. A script yields once per frame; the pointer
/// it leaves set is what the game reads at the start of the next frame.
/// </summary>
internal sealed class ScenarioPlay
{
    /// <summary>The longest any single wait may take before the scenario gives up (twenty seconds at 60 fps).</summary>
    public const int WaitLimitFrames = 60 * 20;

    public ScenarioPlay(World world) => World = world;

    public World World { get; }

    public Vector2 PointerPosition { get; private set; }

    public bool PointerHeld { get; private set; }

    /// <summary>Set by the script when the screen it is about has been reached.</summary>
    public bool MomentReached { get; private set; }

    /// <summary>Frames run so far, counted by the director.</summary>
    public int Frame { get; internal set; }

    public Level Level => LevelManager.Instance?.CurrentLevel ?? throw new ScenarioException("no level is active");

    public void Moment() => MomentReached = true;

    public T Find<T>()
        where T : class => World.FindFirstComponent<T>(includeInactive: true) ?? throw new ScenarioException($"the scene has no {typeof(T).Name}");

    public static SceneObject Child(Component owner, string name) =>
        owner.SceneObject.FindDeepChild(name) ?? throw new ScenarioException($"{owner.SceneObject.Name} has no \"{name}\"");

    public Vector2 ScreenOf(Vector3 world)
    {
        var camera = Camera.Main ?? throw new ScenarioException("there is no camera");
        var p = camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    public static Vector2 CentreOf(SceneObject widget)
    {
        if (!widget.ActiveInHierarchy)
        {
            throw new ScenarioException($"\"{widget.Name}\" is not on screen");
        }

        var rect = widget.GetComponent<WidgetRect>() ?? throw new ScenarioException($"\"{widget.Name}\" is not a widget");
        return rect.ScreenRect.Center;
    }

    public IEnumerable<object?> Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            yield return null;
        }
    }

    /// <summary>Waits game time (frames of any length add up).</summary>
    public IEnumerable<object?> Seconds(float seconds)
    {
        var until = World.Time.GameTime + seconds;
        var frames = 0;
        while (World.Time.GameTime < until)
        {
            if (++frames > WaitLimitFrames)
            {
                throw new ScenarioException($"{seconds:0.##} s of game time never passed");
            }

            yield return null;
        }
    }

    public IEnumerable<object?> Until(Func<bool> condition, string what, int maxFrames = WaitLimitFrames)
    {
        for (var i = 0; !condition(); i++)
        {
            if (i >= maxFrames)
            {
                throw new ScenarioException($"{what} did not happen within {maxFrames} frames");
            }

            yield return null;
        }
    }

    public IEnumerable<object?> Press(Vector2 pixels)
    {
        PointerPosition = pixels;
        PointerHeld = true;
        yield return null;
    }

    public IEnumerable<object?> Release()
    {
        PointerHeld = false;
        yield return null;
    }

    public IEnumerable<object?> TapAt(Vector2 pixels)
    {
        foreach (var f in Press(pixels))
        {
            yield return f;
        }

        foreach (var f in Release())
        {
            yield return f;
        }
    }

    /// <summary>Taps the widget where it is when the tap starts (popups slide and scale in).</summary>
    public IEnumerable<object?> Tap(SceneObject widget)
    {
        foreach (var f in TapAt(CentreOf(widget)))
        {
            yield return f;
        }
    }

    public IEnumerable<object?> Tap(Component owner, string child)
    {
        foreach (var f in Tap(Child(owner, child)))
        {
            yield return f;
        }
    }

    /// <summary>Steps made only when their turn comes, so they see the game as it is then.</summary>
    public static IEnumerable<object?> Later(Func<IEnumerable<object?>> steps)
    {
        ArgumentNullException.ThrowIfNull(steps);
        foreach (var f in steps())
        {
            yield return f;
        }
    }

    /// <summary>Press at one point and move in even steps to another; the pointer stays held at the end.</summary>
    public IEnumerable<object?> DragHeld(Vector2 from, Vector2 to, int frames)
    {
        foreach (var f in Press(from))
        {
            yield return f;
        }

        for (var i = 1; i <= frames; i++)
        {
            PointerPosition = Vector2.Lerp(from, to, i / (float)frames);
            yield return null;
        }
    }
}
