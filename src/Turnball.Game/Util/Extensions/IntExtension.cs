/*
 * Inclusive range test on integers; with the first bound above the second, no number passes.
 */
namespace Turnball.Game.Util.Extensions;

public static class IntExtension
{
    /// <summary>Inclusive at both ends.</summary>
    public static bool IsBetween(this int number, int firstNumber, int secondNumber) => firstNumber <= number && number <= secondNumber;
}
