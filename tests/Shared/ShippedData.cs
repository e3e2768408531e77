using System.Runtime.CompilerServices;

namespace Turnball.Testing;

/// <summary>
/// Compiled into every test project that has the game's content (tests/Directory.Build.props): the shipped files
/// are known before the first test, as they are when the program starts, whatever a test touches first.
/// </summary>
internal static class ShippedDataSetup
{
#pragma warning disable CA2255 // A test assembly's one start-up step: nothing else runs it before the first test.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register() => Turnball.Content.ShippedData.Register();
}
