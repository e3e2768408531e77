using System.Text.Json.Serialization;

namespace Turnball.Engine.Assets;

/// <summary>
/// Base of every configuration asset: a plain data object stored as one JSON file under the resource
/// root, with "$type" naming its class. Its public fields and properties are the asset's values.
/// </summary>
public abstract class ConfigAsset
{
    /// <summary>The asset's name; the file name without extension unless the file sets one.</summary>
    public string Name { get; set; } = "";

    /// <summary>The file it came from, relative to the resource root; null for assets made in code.</summary>
    [JsonIgnore]
    public string? SourcePath { get; internal set; }

    /// <summary>Made from the copy of a shipped file built into the program, not from a file on disk.</summary>
    [JsonIgnore]
    public bool IsShippedCopy { get; internal set; }

    /// <summary>The values have been checked (once per load; a repeated check would repeat its warnings).</summary>
    [JsonIgnore]
    public bool IsChecked { get; private set; }

    /// <summary>Where each field stands in the file it came from, by line from 1.</summary>
    [JsonIgnore]
    internal IReadOnlyDictionary<string, int>? FieldLines { get; set; }

    /// <summary>The line of a field ("GamePlay.timeToGo") in the file, or of the part it belongs to; null when unknown.</summary>
    public int? LineOf(string field) => FieldLines is null ? null : JsonText.LineOf(FieldLines, field);

    /// <summary>Checks the values, once: a bad value is reported and replaced, never thrown.</summary>
    public void CheckOnce()
    {
        if (IsChecked)
        {
            return;
        }

        IsChecked = true;
        Validate();
    }

    public override string ToString() => $"{GetType().Name} '{Name}'";

    /// <summary>Report and repair values that would break the game; called once, when the asset is loaded or first used.</summary>
    protected internal virtual void Validate()
    {
    }
}
