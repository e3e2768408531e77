/*
 * Keeps what the engine reports to one object as strings such as "begin Wall", so that tests can
 * compare whole sequences.
 */
using System.Numerics;
using Turnball.Engine.Physics;
using Turnball.Engine.Scene;

namespace Turnball.Engine.Tests.Physics;

/// <summary>Writes down every contact and trigger callback its object hears, in order.</summary>
internal sealed class ContactRecorder : Component
{
    public readonly List<string> Log = new();
    /// <summary>
    /// Filled together with BeginRelativeVelocities, one entry per begin: index 0 in both belongs
    /// to the first begin, whatever its index in Log.
    /// </summary>
    public readonly List<Vector3> BeginNormals = new();
    public readonly List<Vector3> BeginRelativeVelocities = new();

    protected override void OnContactBegin(Contact contact)
    {
        Log.Add($"begin {contact.SceneObject.Name}");
        BeginNormals.Add(contact.Normal);
        BeginRelativeVelocities.Add(contact.RelativeVelocity);
    }

    protected override void OnContactEnd(Contact contact) => Log.Add($"end {contact.SceneObject.Name}");

    protected override void OnTriggerEnter(Collider other) => Log.Add($"enter {other.SceneObject.Name}");

    protected override void OnTriggerStay(Collider other) => Log.Add($"stay {other.SceneObject.Name}");

    protected override void OnTriggerExit(Collider other) => Log.Add($"exit {other.SceneObject.Name}");

    /// <summary>
    /// Matches the whole entry, so "enter Ball" does not count "enter Ball1".
    /// </summary>
    public int Count(string entry) => Log.Count(e => e == entry);
}
