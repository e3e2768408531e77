using System.Numerics;
using System.Text.Json.Serialization;
using Turnball.Engine.Audio;

namespace Turnball.Game.Core;

/// <summary>
/// The general part of the game configuration: the section bases any game of this kind shares.
/// The concrete sections add this game's own fields.
/// </summary>
public abstract class GameConfigBase : SingletonConfigAsset<GameConfig>
{
    /// <summary>Pointer and joystick tuning.</summary>
    public class InputVariablesEditorBase
    {
        public Vector2 DragSensitivity = new(1, 1);
        public bool IsUseJoystick;
        public JoystickData? Joystick;
        public bool CalculateMultiTouch;

        public class JoystickData
        {
            public bool IsShowVisuals;
            public bool IsStatic;
            public bool IsResetDirection;
            public float Radius = 120;
            public float HandleRadiusMultiplier = 0.25f;
        }
    }

    /// <summary>The clips every screen needs: the button click and the soundtrack (made in code, attached by the content).</summary>
    public class AudioVariablesEditorBase
    {
        [JsonIgnore]
        public AudioClip? UiButtonDefaultSound;

        [JsonIgnore]
        public AudioClip? DefaultSoundtrack;
    }

    /// <summary>Coin animation data lives in its own asset; the section points to it.</summary>
    public class CollectableVariablesEditorBase
    {
        private Collectables.CollectableAnimationData? _collectableAnimationData;

        /// <summary>The coin animation asset; when the configuration sets none, the one under the resource root.</summary>
        public Collectables.CollectableAnimationData? CollectableAnimationData
        {
            get
            {
                if (_collectableAnimationData is null)
                {
                    var loaded = Engine.Assets.AssetDatabase.Loaded<Collectables.CollectableAnimationData>();
                    if (loaded.Count == 0)
                    {
                        loaded = Engine.Assets.AssetDatabase.LoadAll<Collectables.CollectableAnimationData>();
                    }

                    _collectableAnimationData = loaded.Count > 0 ? loaded[0] : Shipped();
                }

                return _collectableAnimationData;
            }
            set => _collectableAnimationData = value;
        }

        /// <summary>Without its file the coins would not fly at all: the copy built into the program stands in.</summary>
        private static Collectables.CollectableAnimationData? Shipped()
        {
            if (Engine.Assets.AssetDatabase.ShippedCopy(typeof(Collectables.CollectableAnimationData)) is not Collectables.CollectableAnimationData shipped)
            {
                return null;
            }

            var path = Engine.Assets.AssetDatabase.ShippedPathOf(typeof(Collectables.CollectableAnimationData));
            var why = path is not null && Engine.Assets.AssetDatabase.ProblemWith(path) is { } problem
                ? $"cannot be used ({problem})"
                : $"is missing from {Engine.Assets.AssetDatabase.ResourceRoot}";
            Engine.Logging.Log.Error($"The coin animation {path} {why}; the shipped values are used.");
            Engine.Assets.AssetDatabase.Register(shipped);
            shipped.CheckOnce();
            return shipped;
        }
    }

    /// <summary>Popup fade timings.</summary>
    public class PopupVariablesEditorBase
    {
        public float m_FadeInTime = 0.5f;
        public float m_FadeOutTime = 0.3f;
    }
}
