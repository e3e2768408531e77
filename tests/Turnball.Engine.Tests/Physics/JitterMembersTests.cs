using System.Reflection;
using Turnball.Engine.Physics;

namespace Turnball.Engine.Tests.Physics;

/// <summary>
/// The physics sizes Jitter2's own sets through its private members; a Jitter2 that renamed one would only show
/// as a turn that allocates again. Each member is checked here by the name it had when it was read.
/// </summary>
public sealed class JitterMembersTests
{
    public static TheoryData<string> Names() => [.. PhysicsWorld.JitterMemberTable().Select(m => m.Name)];

    [Theory]
    [MemberData(nameof(Names))]
    public void EveryJitterMemberThePhysicsReachesResolvesWithItsType(string name)
    {
        var (_, member, expected) = PhysicsWorld.JitterMemberTable().Single(m => m.Name == name);
        Assert.True(member is not null, $"Jitter2 has no {name} any more: read its source again and update PhysicsWorld.Jitter.cs.");
        if (expected is null)
        {
            return;
        }

        var type = member switch
        {
            FieldInfo f => f.FieldType,
            PropertyInfo p => p.PropertyType,
            _ => null,
        };
        Assert.Equal(expected, type);
    }

    [Fact]
    public void TheMembersWereReadFromTheJitter2VersionInUse()
    {
        var version = typeof(Jitter2.World).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        Assert.NotNull(version);
        Assert.Equal(PhysicsWorld.JitterVersionRead, version.Split('+')[0]);
    }
}
