/*
 * Compares, for the component classes of the game's assemblies, the hooks listed in the table with
 * those found by reflection. Nameable leaves out classes the table could not refer to. Mismatches
 * are gathered and asserted together, so one failure shows them all.
 */
using System.Reflection;
using Turnball.Engine.Scene;

namespace Turnball.Tests;

/// <summary>The hook table the build writes into each game assembly, against what reflection finds.</summary>
public sealed class ComponentHookTableTests
{
    /// <summary>
    /// One type stands for each assembly; components in an assembly not listed here go unchecked.
    /// </summary>
    private static readonly Assembly[] s_game =
    [
        typeof(Component).Assembly,
        typeof(Desktop.Window.GameWindow).Assembly,
        typeof(Game.Core.GameManager).Assembly,
        typeof(Content.GameScene).Assembly,
        typeof(Net.LiteNetLinks).Assembly,
        typeof(Program).Assembly,
    ];

    [Fact]
    public void EveryComponentClassTheTableCanNameIsInItWithTheHooksItOverrides()
    {
        var named = 0;
        var wrong = new List<string>();
        foreach (var type in s_game.SelectMany(a => a.GetTypes()))
        {
            if (type == typeof(Component) || !typeof(Component).IsAssignableFrom(type) || !Nameable(type))
            {
                continue;
            }

            named++;
            var listed = Component.TableHooks(type);
            var found = Component.ReflectedHooks(type);
            if (listed != found)
            {
                // A null from TableHooks is printed as "(missing)".
                wrong.Add($"{type.FullName}: table {listed?.ToString() ?? "(missing)"}, reflection {found}");
            }
        }

        Assert.Empty(wrong);
        // Guards against passing because the filter let almost nothing through.
        Assert.True(named > 50, $"only {named} component classes looked at");
    }

    /// <summary>A class code at the top of its assembly can name: not generic, not private or file-local, nor inside one.</summary>
    private static bool Nameable(Type type)
    {
        // Walks outwards, so a public class inside a private one is rejected at the second step.
        for (var t = type; t is not null; t = t.DeclaringType)
        {
            // A file-local class has '<' in its runtime name. Top-level internal classes pass,
            // since IsNested is false for them.
            if (t.IsGenericType || t.Name.Contains('<', StringComparison.Ordinal)
                || (t.IsNested && !(t.IsNestedPublic || t.IsNestedAssembly || t.IsNestedFamORAssem)))
            {
                return false;
            }
        }

        return true;
    }
}
