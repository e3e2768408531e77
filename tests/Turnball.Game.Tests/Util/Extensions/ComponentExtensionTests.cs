/*
 * Checks copying the values of one component onto another of the same type. Tuned has a readonly
 * field, a public field, a private field behind an init-only property and an auto property, so one
 * copy covers these kinds of member. The values are compared after GetCopyOf and again after
 * AddComponent with a template.
 */
using Turnball.Engine.Hosting;
using Turnball.Engine.Scene;
using Turnball.Game.Util.Extensions;

namespace Turnball.Game.Tests.Util.Extensions;

[Collection("World")]
public sealed class ComponentExtensionTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private sealed class Tuned : Component
    {
        public readonly string Fixed;
        public int Speed;
        private float _hidden;

        public Tuned()
            : this("default")
        {
        }

        public Tuned(string fixedValue) => Fixed = fixedValue;

        public string Label { get; set; } = "";

        public float Hidden
        {
            get => _hidden;
            init => _hidden = value;
        }
    }

    private sealed class Other : Component
    {
    }

    [Fact]
    public void ACopyTakesEveryFieldAndPropertyOfTheSameTypeOnly()
    {
        var source = new Tuned("template") { Speed = 7, Label = "fast", Hidden = 2.5f };
        var target = new Tuned();

        Assert.Same(target, target.GetCopyOf(source));
        Assert.Equal(("template", 7, "fast", 2.5f), (target.Fixed, target.Speed, target.Label, target.Hidden));
        // Other and Tuned share only their base class, so the copy is refused with null.
        Assert.Null(new Other().GetCopyOf<Component>(source));

        // Called by its class: the scene object's own AddComponent(instance) would take the template itself.
        var added = ComponentExtension.AddComponent(new SceneObject("Copy"), source);
        // The template stays a separate object; the new scene object gets its own component with
        // the same values.
        Assert.NotSame(source, added);
        Assert.Equal(("template", 7), (added.Fixed, added.Speed));
    }
}
