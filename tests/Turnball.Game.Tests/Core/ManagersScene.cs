/*
 * Builds the smallest scene in which the game's managers run, for tests that need them without
 * levels or screens. The constructor creates the host, registers a tuned GameConfig and only then
 * builds the scene, so components find that configuration when they are added. Tests reach the
 * parts through the properties and must dispose the object to release the host.
 */
using Turnball.Engine.Assets;
using Turnball.Engine.Hosting;
using Turnball.Engine.Mathx;
using Turnball.Engine.Scene;
using Turnball.Engine.UI;
using Turnball.Game.Core;

namespace Turnball.Game.Tests.Core;

/// <summary>
/// A fresh world with the game's managers in it and a configuration made in code (so the shipped
/// values cannot change what a test sees). Popup requests are recorded instead of shown.
/// </summary>
public sealed class ManagersScene : IDisposable
{
    public ManagersScene(Action<GameConfig>? tune = null)
    {
        // The host comes first because everything after it, from the registered configuration to
        // the scene objects, belongs to the world it sets up.
        Host = new HeadlessHost();
        Config = new GameConfig { Name = "GameConfig" };
        // Tuning runs before registration and before any manager exists, so no component can see
        // the untuned values.
        tune?.Invoke(Config);
        AssetDatabase.Register(Config);
        Host.Build(_ =>
        {
            var managers = new SceneObject("Managers");
            Game = managers.AddComponent<GameManager>();
            var transition = new SceneObject("Transition", managers.Transform);
            Cover = new SceneObject("Cover", transition.Transform).AddComponent<Image>();
            Cover.Color = Color.FromHex("#1B2A3A");
            // The cover is coloured and hidden before GameTransition is added, so that component
            // starts with a finished, inactive child.
            Cover.SceneObject.SetActive(false);
            Transition = transition.AddComponent<GameTransition>();
            Popups = new SceneObject("Popups").AddComponent<RecordingPopups>();
        });
    }

    public HeadlessHost Host { get; }

    public GameConfig Config { get; }

    /// <summary>
    /// Filled inside the Build callback, which has run by the time the constructor returns; the
    /// null! only covers the moment before that.
    /// </summary>
    public GameManager Game { get; private set; } = null!;

    public GameTransition Transition { get; private set; } = null!;

    public Image Cover { get; private set; } = null!;

    public RecordingPopups Popups { get; private set; } = null!;

    public void Dispose() => Host.Dispose();

    public sealed class RecordingPopups : Component, ILevelPopups
    {
        /// <summary>
        /// Opens and closes share one list in call order, so a test can check the sequence as well
        /// as the names.
        /// </summary>
        public List<string> Calls { get; } = new();

        public void OpenPopup(string popupName) => Calls.Add("open " + popupName);

        public void ClosePopup(string popupName) => Calls.Add("close " + popupName);
    }
}
