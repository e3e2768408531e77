using Turnball.Engine.Storage;
using Turnball.Game.Collectables;
using Turnball.Game.Core;
using Turnball.Game.Util.Extensions;

namespace Turnball.Game.Services;

/// <summary>
/// Typed access to the settings and balances in the preference store. Nothing is cached: every read
/// goes to the store, every write is written at once.
/// </summary>
public abstract class StorageManagerBase : Singleton<StorageManager>
{
    public readonly AudioData m_Sound = new(StorageKeys.Sound);
    public readonly AudioData m_Music = new(StorageKeys.Music);

    public AudioData Sound => m_Sound;

    public AudioData Music => m_Music;

    public bool IsVibrationOn
    {
        get => PrefsBool.LoadBool(StorageKeys.IsVibrationOn, true);
        set => PrefsBool.SaveBool(value, StorageKeys.IsVibrationOn);
    }

    public bool IsSettingsEnableTips
    {
        get => PrefsBool.LoadBool(StorageKeys.IsSettingsEnableTips, true);
        set => PrefsBool.SaveBool(value, StorageKeys.IsSettingsEnableTips);
    }

    public bool IsReplaysOn
    {
        get => PrefsBool.LoadBool(StorageKeys.IsReplaysOn, true);
        set => PrefsBool.SaveBool(value, StorageKeys.IsReplaysOn);
    }

    /// <summary>The screens' text size in per cent: 100, 125 or 150 (anything else stored reads as 100).</summary>
    public int TextSize
    {
        get => Accessibility.ValidTextSize(Prefs.GetInt(StorageKeys.TextSize, 100));
        set => Prefs.SetInt(StorageKeys.TextSize, Accessibility.ValidTextSize(value));
    }

    public bool IsReducedMotionOn
    {
        get => PrefsBool.LoadBool(StorageKeys.IsReducedMotionOn, false);
        set => PrefsBool.SaveBool(value, StorageKeys.IsReducedMotionOn);
    }

    /// <summary>The opponent the player last chose; the bots when none is stored or the stored value means nothing.</summary>
    public Opponent Opponent
    {
        get => Prefs.GetInt(StorageKeys.Opponent, 0) == (int)Opponent.Friend ? Opponent.Friend : Opponent.Bots;
        set => Prefs.SetInt(StorageKeys.Opponent, (int)value);
    }

    /// <summary>The introducer's address for HOST/JOIN by a game code ("" when none is set).</summary>
    public string Introducer
    {
        get => Prefs.GetString(StorageKeys.Introducer, "");
        set => Prefs.SetString(StorageKeys.Introducer, (value ?? "").Trim());
    }

    /// <summary>The coins a won level still owes (0 when none): set with the level the win stored, cleared as it is paid.</summary>
    public int RewardDue
    {
        get => Math.Max(0, Prefs.GetInt(StorageKeys.RewardDue, 0));
        set
        {
            if (value > 0)
            {
                Prefs.SetInt(StorageKeys.RewardDue, value);
            }
            else if (Prefs.HasKey(StorageKeys.RewardDue))
            {
                Prefs.DeleteKey(StorageKeys.RewardDue);
            }
        }
    }

    /// <summary>
    /// Pays a won level's reward that was never claimed (the game closed or was killed on the win
    /// screen), in one write with its removal; true when there was one.
    /// </summary>
    public bool PayRewardDue()
    {
        var due = RewardDue;
        if (due == 0)
        {
            if (Prefs.HasKey(StorageKeys.RewardDue))
            {
                RewardDue = 0;
            }

            return false;
        }

        Prefs.Together(() =>
        {
            SetCollectable(eCollectable.Coin, Util.Saturating.Add(GetCollectable(eCollectable.Coin), due));
            RewardDue = 0;
        });
        Engine.Logging.Log.Info($"The last win's reward of {due} coins, not claimed before the game closed, is paid now.");
        return true;
    }

    // The last negative balance reported, so a wallet that reads at every access warns once.
    private int _reportedNegative;

    /// <summary>The stored balance; a negative one (a hand-edited or damaged file) reads as 0 with a warning.</summary>
    public virtual int GetCollectable(eCollectable kind)
    {
        var key = StorageKeys.Collectable(kind);
        var amount = Prefs.GetInt(key, 0);
        if (amount >= 0)
        {
            return amount;
        }

        if (_reportedNegative != amount)
        {
            _reportedNegative = amount;
            Engine.Logging.Log.Warning($"The stored balance {amount} under \"{key}\" is below 0; it reads as 0.");
        }

        return 0;
    }

    public virtual void SetCollectable(eCollectable kind, int amount) => Prefs.SetInt(StorageKeys.Collectable(kind), amount);

    /// <summary>One stored volume ("Sound" or "Music") and who wants to hear about its changes.</summary>
    public sealed class AudioData
    {
        public readonly string m_SavingName;

        /// <summary>Called with the new value before it is stored.</summary>
        public Action<float>? onValueChanged;

        public AudioData(string savingName)
        {
            m_SavingName = savingName;
        }

        public float Value
        {
            get => Prefs.GetFloat(m_SavingName, StorageKeys.DefaultVolume);
            set
            {
                onValueChanged?.Invoke(value);
                Prefs.SetFloat(m_SavingName, value);
            }
        }

        public bool IsOn => Value > 0;
    }
}
