/*
 * Drives the tuning panel through key presses and taps on a headless game and checks the live
 * configuration, the panel's texts and tuning.json. Start opens a game on a temporary data folder;
 * calling it again in the same test acts as a restart that finds what the earlier run saved.
 * PressF2 then opens the panel, whose catalog finds a value and whose Show gives the index of the
 * slot with its slider. The tests follow a value through slide, save, restart and reset, feed in
 * unusable files, play a shot with a changed value, and compare the catalog with the shipped
 * configuration.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Turnball.Engine.Hosting;
using Turnball.Engine.Input;
using Turnball.Engine.Logging;
using Turnball.Engine.Scene;
using Turnball.Engine.Storage;
using Turnball.Engine.UI;
using Turnball.Game.Core;
using Turnball.Game.Core.Tuning;
using Turnball.Game.UI;
using Turnball.Game.UI.Tuning;
using Turnball.Game.Util.Extensions;

namespace Turnball.Content.Tests.UI;

/// <summary>The F2 tuning panel on the real scene, played through taps as a designer would.</summary>
[Collection("World")]
public sealed class TuningPanelTests : IDisposable
{
    private readonly DirectoryInfo _data = Directory.CreateTempSubdirectory("turnball-tuning-");

    private string TuningPath => Path.Combine(_data.FullName, TuningFile.FileName);

    private static GamePlayVariablesEditor Play => GameConfig.Instance!.GamePlay;

    public void Dispose()
    {
        // The log file and the data folder are closed before the directory is deleted, since an
        // open file would block the deletion on Windows.
        Log.CloseFile();
        DataFolder.Close();
        _data.Delete(recursive: true);
    }

    /// <summary>The game on the data folder, up to its start popup, as a start of the program makes it.</summary>
    private HeadlessHost Start()
    {
        // A second call in one test still has the folder of the first in use; it is let go here so
        // that Use can take it afresh and the saved file is read as on a new start.
        Log.CloseFile();
        DataFolder.Close();
        Assert.True(DataFolder.Use(_data.FullName));
        var host = new HeadlessHost();
        // Preferences are switched to memory before the scene is built, so the scene comes up on
        // them and not on stored progress.
        Prefs.UseMemory();
        host.World.Screen.Resize(540, 960);
        GameScene.Build(host.World, new GameOptions { Seed = 7 });
        var cover = host.World.FindFirstComponent<GameTransition>()!.SceneObject.FindDeepChild("Cover")!;
        // Waiting for the cover as well as the popup lets the tests send their input to an
        // uncovered screen.
        Assert.True(host.RunUntil(() => host.World.FindFirstComponent<Popup_LevelStart>(true)!.IsShown && !cover.ActiveInHierarchy, 300), "no start popup");
        // The caller owns the host and has to dispose it before starting another.
        return host;
    }

    private static TuningPanel PressF2(HeadlessHost host)
    {
        // F2 toggles, so the panel must be closed on entry; with an open one this press would
        // close it and the assertion would fail.
        host.QueueInput(i => i.TapKey(Key.F2));
        host.Step(2);
        var panel = host.World.FindFirstComponent<TuningPanel>(true)!;
        Assert.True(panel.IsOpen, "F2 did not open the panel");
        return panel;
    }

    private static void Tap(HeadlessHost host, TuningPanel panel, string button)
    {
        var widget = panel.SceneObject.FindDeepChild(button)!;
        // The tap goes to the widget's place on screen, not to its handler, so a button that is
        // covered or off screen would not react.
        host.QueueTap(widget.GetComponent<WidgetRect>()!.ScreenRect.Center);
        host.Step(3);
    }

    private static string Status(TuningPanel panel) => panel._status!.Value;

    [Fact]
    public void ASlideTakesEffectAtOnceSaveWritesOnlyTheChangedValueANewStartReadsItAndResetDropsIt()
    {
        // Declared outside both runs, because the second one compares its loaded value with what
        // the first one saved.
        float slid;
        using (var log = Log.Capture())
        using (var host = Start())
        {
            var panel = PressF2(host);
            var forcePower = panel.Catalog!.Find("forcePower", "GamePlay")!;
            var shipped = Play.forcePower;

            // A tap at three quarters of the slider: the live value the next shot reads moves there.
            var track = panel._slots[panel.Show(forcePower)].Slider.GetComponent<WidgetRect>()!.ScreenRect;
            // With bounds of 0 to 6, three quarters of the track is about 4.5; the range below
            // leaves room for the slider's own layout.
            host.QueueTap(new Vector2(track.X + (track.Width * 0.75f), track.Center.Y));
            host.Step(3);
            slid = Play.forcePower;
            Assert.InRange(slid, 4f, 5f);
            // The step is 0.01, so the value must already be rounded to two decimals, which also
            // keeps the saved number short.
            Assert.Equal(slid, MathF.Round(slid, 2));

            Tap(host, panel, "Button_Save");
            Assert.Equal("1 value saved to tuning.json.", Status(panel));
            var saved = JsonNode.Parse(File.ReadAllText(TuningPath), documentOptions: new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!;
            // The whole document is compared, so one more section or field in the file, even with
            // its shipped value, would fail here.
            Assert.Equal(new JsonObject { ["GamePlay"] = new JsonObject { ["forcePower"] = slid } }.ToJsonString(), saved.ToJsonString());

            // F2 again closes it; the match below never saw the taps.
            host.QueueInput(i => i.TapKey(Key.F2));
            host.Step(2);
            Assert.False(panel.IsOpen);
            // Guards the restart check: had the slide landed on the shipped value, a file that was
            // never read would look the same.
            Assert.NotEqual(shipped, slid);
            Assert.Empty(log.Messages(LogLevel.Warning));
        }

        // The next start plays with the saved value and shows it beside the shipped one.
        using (var host = Start())
        {
            Assert.Equal(slid, Play.forcePower);
            var panel = PressF2(host);
            var forcePower = panel.Catalog!.Find("forcePower", "GamePlay")!;
            var slot = panel._slots[panel.Show(forcePower)];
            // A changed value shows the shipped one beside it; once reset, the same slot shows the
            // bare number, as checked below.
            Assert.Equal($"{forcePower.Text(slid)}  (shipped 2.80)", slot.Value.Value);

            Tap(host, panel, "Button_Reset");
            Assert.Equal("Shipped values back; tuning.json removed.", Status(panel));
            Assert.False(File.Exists(TuningPath));
            Assert.Equal(2.8f, Play.forcePower);
            Assert.Equal("2.80", slot.Value.Value);

            // Saving with nothing changed leaves no file behind.
            Tap(host, panel, "Button_Save");
            Assert.Equal("All values as shipped: no tuning.json.", Status(panel));
            Assert.False(File.Exists(TuningPath));

            // Escape closes the panel, not the start popup under it.
            host.QueueInput(i => i.TapKey(Key.Escape));
            host.Step(2);
            Assert.False(panel.IsOpen);
            Assert.True(host.World.FindFirstComponent<Popup_LevelStart>(true)!.IsShown);
            Assert.False(host.World.FindFirstComponent<Turnball.Game.UI.Settings.Popup_Settings>(true)!.IsShown);
        }
    }

    [Theory]
    [InlineData("{ \"GamePlay\": { \"forcePower\": ", "Asset file 'tuning.json' is not read (line 1")]
    [InlineData("[ 5.6 ]", "Asset file 'tuning.json' is not read (it holds no { ... } of fields)")]
    [InlineData("{ \"GamePlay\": { \"forcePowr\": 5.6 } }", "Asset file 'tuning.json', line 1, field 'GamePlay.forcePowr': a GamePlayVariablesEditor has no such field; it is ignored.")]
    public void ATuningFileThatCannotBeUsedIsReportedOnceAndTheGamePlaysAsShipped(string text, string warning)
    {
        // Written before Start, because the game reads the file while it starts.
        File.WriteAllText(TuningPath, text);
        using var log = Log.Capture();
        using var host = Start();

        Assert.Equal(2.8f, Play.forcePower);
        Assert.StartsWith(warning, Assert.Single(log.Messages(LogLevel.Warning)), StringComparison.Ordinal);
        Assert.Empty(GameConfig.Instance!.Tuned);
    }

    [Fact]
    public void TheNextShotAfterASlidePlaysWithTheNewValue()
    {
        using var host = Start();
        var started = false;
        GameManager.onLevelStarted += () => started = true;
        host.QueueTap(host.World.FindByName("TapToPlay")!.GetComponent<WidgetRect>()!.ScreenRect.Center);
        Assert.True(host.RunUntil(() => started, 180));
        // Gives the match a second to run on after its start before the panel is opened.
        host.StepSeconds(1f);

        // forcePower slid to the top, the panel closed, then a pull of 2 m behind the footballer.
        var panel = PressF2(host);
        var aim = host.World.FindFirstComponent<Turnball.Game.Match.FootBallerForce>()!;

        // The aiming keys leave the pitch under the panel alone.
        host.QueueInput(i => i.TapKey(Key.Tab));
        host.Step(2);
        // Tab would pick a footballer if it reached the match, so a null pick shows that the open
        // panel keeps the key to itself.
        Assert.Null(aim.PickedPlayer);

        var track = panel._slots[panel.Show(panel.Catalog!.Find("forcePower", "GamePlay")!)].Slider.GetComponent<WidgetRect>()!.ScreenRect;
        // One pixel inside the right edge is still on the track, yet the value has to come out as
        // exactly the maximum of 6.
        host.QueueTap(new Vector2(track.XMax - 1f, track.Center.Y));
        host.QueueInput(i => i.TapKey(Key.F2));
        host.Step(4);
        Assert.False(panel.IsOpen);
        Assert.Equal(6f, Play.forcePower);

        var footballer = LevelManager.Instance.CurrentLevel!.footBallerPlayer[0];
        var from = footballer.Transform.Position;
        // The drag starts 0.7 above the footballer's position and ends on the ground 2 behind it
        // along Z; both points are projected because the pointer works in screen coordinates.
        host.QueueDrag(ScreenOf(from + new Vector3(0f, 0.7f, 0f)), ScreenOf(new Vector3(from.X, 0f, from.Z - 2f)), 12);
        host.FlushInput();
        host.Step(2);

        // A pull of 2 at a power of 6 gives a force of 12. The tolerance of 0.3 takes up the loss
        // from going through screen points.
        Assert.Equal(2f * 6f, footballer.ForceVector.Length(), 0.3f);
        // The force slider's top has to follow the new power too, not stay at the one in use when
        // the match began.
        Assert.Equal(Play.maxDistanceForce * 6f, host.World.FindFirstComponent<Turnball.Game.Match.SliderColorChange>()!.slider!.MaxValue);
    }

    private static Vector2 ScreenOf(Vector3 world)
    {
        var p = Turnball.Engine.Rendering.Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    [Fact]
    public void EveryValueOfTheShippedConfigurationIsListedUnderItsSectionWithTheBoundsTheCheckAllows()
    {
        using var host = Start();
        var catalog = PressF2(host).Catalog!;

        // Every value the shipped file holds (a vector or colour is one value, listed part by part).
        var file = JsonNode.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Resources", "Config", "GameConfig.json")), documentOptions: new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!.AsObject();
        var inFile = new List<string>();
        void Walk(JsonObject obj, string path)
        {
            foreach (var (name, node) in obj)
            {
                var at = path.Length == 0 ? name : path + "." + name;
                // An object with an X or r key is a vector or colour and counts as one value;
                // other filled objects are sections to go into. So forcePower inside GamePlay is
                // recorded as "GamePlay.forcePower".
                if (node is JsonObject inner && inner.Count > 0 && !inner.ContainsKey("X") && !inner.ContainsKey("r"))
                {
                    Walk(inner, at);
                }
                else if (path.Length > 0 && node is not JsonObject { Count: 0 })
                {
                    inFile.Add(at);
                }
            }
        }

        Walk(file, "");
        // The parts of a vector or colour share one Member, so duplicates are dropped before
        // comparing.
        var listed = catalog.Values.Select(v => v.Member).Distinct().ToList();
        // The check goes one way: a file value missing from the catalog fails, while the catalog
        // may list more than the file holds.
        Assert.Empty(inFile.Except(listed, StringComparer.OrdinalIgnoreCase));
        Assert.Equal(["Input", "Popup", "GamePlay", "Network"], catalog.Sections);
        Assert.Equal((2f, 15f, 0.01f), Bounds(catalog.Find("silentSeconds", "Network")!));

        Assert.Equal((0f, 6f, 0.01f), Bounds(catalog.Find("forcePower", "GamePlay")!));
        Assert.Equal((1f, 3600f, 1f), Bounds(catalog.Find("numberOfRays", "GamePlay")!));
        Assert.Equal("FootBaller Force", catalog.Find("forcePower", "GamePlay")!.Heading);
        Assert.Equal(TuningKind.Fixed, catalog.Find("targetLayer", "GamePlay")!.Kind);
        Assert.Equal(["Force", "Acceleration", "Impulse", "VelocityChange"], catalog.Find("forceMode", "GamePlay")!.Choices);

        // A minimum never slides above its maximum.
        var min = catalog.Find("minForcePower", "GamePlay")!;
        // Asks for 29 and expects the value to stop at the current maxForcePower, so the limit
        // comes from the other field's live value.
        min.Set(GameConfig.Instance!, 29f);
        Assert.Equal(Play.maxForcePower, Play.minForcePower);
    }

    private static (float, float, float) Bounds(TuningValue value) => (value.Min, value.Max, value.Step);
}
