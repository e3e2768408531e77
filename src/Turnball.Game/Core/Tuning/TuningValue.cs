using System.Globalization;
using System.Numerics;
using System.Reflection;
using Turnball.Engine.Mathx;

namespace Turnball.Game.Core.Tuning;

/// <summary>
/// One value of the configuration as the tuning panel shows it: a number, a whole number, a switch, a
/// choice of names or one part of a vector or colour, read and written on the live configuration as a
/// float (a switch is 0 or 1, a choice its place in the list).
/// </summary>
public sealed class TuningValue
{
    private readonly FieldInfo[] _chain;
    private readonly int _part;
    private readonly Array? _choices;

    internal TuningValue(string section, string? heading, FieldInfo[] chain, int part, TuningKind kind, float min, float max)
    {
        _chain = chain;
        _part = part;
        Section = section;
        Heading = heading;
        Kind = kind;
        Min = min;
        Max = max;
        var names = new string[chain.Length];
        for (var i = 0; i < chain.Length; i++)
        {
            names[i] = chain[i].Name;
        }

        Member = string.Join('.', names);
        // A section within the section is named by its heading row already.
        Label = chain[^1].Name + (part < 0 ? "" : "." + PartName(chain[^1].FieldType, part));
        var type = chain[^1].FieldType;
        if (type.IsEnum)
        {
            _choices = Enum.GetValuesAsUnderlyingType(type);
            Choices = Enum.GetNames(type);
            Min = 0;
            Max = Choices.Count - 1;
        }

        Step = kind switch
        {
            TuningKind.Number => MathF.Pow(10f, MathF.Floor(MathF.Log10((Max - Min) / 500f))),
            _ => 1f,
        };
    }

    /// <summary>The configuration's section ("GamePlay").</summary>
    public string Section { get; }

    /// <summary>The heading it stands under within its section, if any.</summary>
    public string? Heading { get; }

    /// <summary>The field's path from the configuration ("GamePlay.sizeBall"): what a tuning file sets.</summary>
    public string Member { get; }

    /// <summary>What the panel calls it ("sizeBall.X", "Radius" under the joystick's heading).</summary>
    public string Label { get; }

    public TuningKind Kind { get; }

    public float Min { get; }

    public float Max { get; }

    /// <summary>What one notch of the slider moves it by.</summary>
    public float Step { get; }

    /// <summary>The names of a choice, in order.</summary>
    public IReadOnlyList<string> Choices { get; } = Array.Empty<string>();

    /// <summary>The field whose value this one may not rise above (a minimum's maximum).</summary>
    public TuningValue? NotAbove { get; internal set; }

    /// <summary>The field whose value this one may not fall below (a maximum's minimum).</summary>
    public TuningValue? NotBelow { get; internal set; }

    public bool IsEditable => Kind != TuningKind.Fixed;

    public float Get(GameConfig config)
    {
        var value = Read(config);
        return value switch
        {
            float f => f,
            int i => i,
            bool b => b ? 1f : 0f,
            Enum e => Array.IndexOf(_choices!, Convert.ChangeType(e, Enum.GetUnderlyingType(e.GetType()), CultureInfo.InvariantCulture)),
            Vector2 v => _part == 0 ? v.X : v.Y,
            Vector3 v => _part switch { 0 => v.X, 1 => v.Y, _ => v.Z },
            Color c => _part switch { 0 => c.R, 1 => c.G, 2 => c.B, _ => c.A },
            _ => 0f,
        };
    }

    /// <summary>Sets it, kept within its bounds, on its notches and beside the fields it is paired with.</summary>
    public void Set(GameConfig config, float value)
    {
        ArgumentNullException.ThrowIfNull(config);
        if (!IsEditable || Owner(config) is not { } owner)
        {
            return;
        }

        value = Math.Clamp(value, Min, Max);
        if (Kind == TuningKind.Number)
        {
            // To the notch's decimals, so a saved value reads 5.6, not 5.6000004.
            value = (float)Math.Round(Math.Round(value / Step) * Step, Decimals);
        }
        else
        {
            value = MathF.Round(value);
        }

        if (NotAbove is { } above)
        {
            value = Math.Min(value, above.Get(config));
        }

        if (NotBelow is { } below)
        {
            value = Math.Max(value, below.Get(config));
        }

        var field = _chain[^1];
        object boxed = field.GetValue(owner) switch
        {
            float => value,
            int => (int)value,
            bool => value >= 0.5f,
            Enum => Enum.ToObject(field.FieldType, _choices!.GetValue((int)value)!),
            Vector2 v => _part == 0 ? v with { X = value } : v with { Y = value },
            Vector3 v => _part switch { 0 => v with { X = value }, 1 => v with { Y = value }, _ => v with { Z = value } },
            Color c => _part switch { 0 => c with { R = value }, 1 => c with { G = value }, 2 => c with { B = value }, _ => c with { A = value } },
            var other => other!,
        };
        field.SetValue(owner, boxed);
    }

    /// <summary>The whole field's value (a vector, not one part), or null when a section on the way is missing.</summary>
    public object? Read(GameConfig config) => Owner(config) is { } owner ? _chain[^1].GetValue(owner) : null;

    /// <summary>Puts the whole field back as <paramref name="from"/> holds it.</summary>
    public void CopyFrom(GameConfig from, GameConfig to)
    {
        if (Owner(to) is { } owner && Read(from) is { } value)
        {
            _chain[^1].SetValue(owner, value);
        }
    }

    /// <summary>The value as the panel writes it: "2.80", "on", "Impulse", "2304".</summary>
    public string Text(float value) => Kind switch
    {
        TuningKind.Switch => value >= 0.5f ? "on" : "off",
        TuningKind.Choice => Choices[Math.Clamp((int)MathF.Round(value), 0, Choices.Count - 1)],
        TuningKind.Number => value.ToString("F" + Decimals.ToString(CultureInfo.InvariantCulture), CultureInfo.InvariantCulture),
        _ => ((int)MathF.Round(value)).ToString(CultureInfo.InvariantCulture),
    };

    private int Decimals => Math.Clamp((int)-MathF.Floor(MathF.Log10(Step)), 0, 6);

    private object? Owner(GameConfig config)
    {
        object? owner = config;
        for (var i = 0; i < _chain.Length - 1 && owner is not null; i++)
        {
            owner = _chain[i].GetValue(owner);
        }

        return owner;
    }

    private static string PartName(Type type, int part) =>
        type == typeof(Color) ? "rgba"[part].ToString() : "XYZW"[part].ToString();
}
