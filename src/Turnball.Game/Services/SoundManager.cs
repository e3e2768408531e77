/*
 * Closes the generic singleton over SoundManagerBase, which supplies all the behaviour.
 */
namespace Turnball.Game.Services;

public sealed class SoundManager : SoundManagerBase
{
}
