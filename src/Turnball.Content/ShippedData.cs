using System.Runtime.CompilerServices;
using Turnball.Engine.Assets;

namespace Turnball.Content;

/// <summary>
/// The game's shipped configuration is the files under this project's Resources folder: copied beside the program
/// for players to read and change, and built into this assembly ("Shipped/PATH", see the project file) so a
/// missing or broken file falls back to them, field by field. This makes them known to the asset database, once
/// this assembly is loaded; the program and the scene build say so again at their start, which costs nothing.
/// </summary>
public static class ShippedData
{
    public static void Register() => AssetDatabase.AddShippedFiles(typeof(ShippedData).Assembly);

#pragma warning disable CA2255 // The content's own files are part of the program from the moment the content is.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterOnLoad() => Register();
}
