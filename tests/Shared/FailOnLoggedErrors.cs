using System.Runtime.CompilerServices;
using Turnball.Engine.Hosting;

namespace Turnball.Testing;

/// <summary>
/// Compiled into every test project (tests/Directory.Build.props): before the first test runs, headless hosts
/// are told to fail their test on any error in the log, which is where a hook, routine, tween, UI event or
/// physics callback that threw ends up. A test that means to cause an error declares it, once, by a piece of
/// its message: <c>host.ExpectErrors("cannot be read")</c> (on a test rig, <c>rig.Host.ExpectErrors(...)</c>), before
/// the frame that logs it. See HeadlessHost.
/// </summary>
internal static class FailOnLoggedErrors
{
#pragma warning disable CA2255 // A test assembly's one start-up step: nothing else runs it before the first test.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void TurnOn() => HeadlessHost.FailOnLoggedErrors = true;
}
