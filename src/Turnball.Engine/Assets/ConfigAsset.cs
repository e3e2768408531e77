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

    public override string ToString() => $"{GetType().Name} '{Name}'";
}
