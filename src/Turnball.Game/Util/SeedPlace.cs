namespace Turnball.Game.Util;

/// <summary>A stretch of the run's seed sequence set aside by <see cref="GameRandom.SetAside"/>.</summary>
/// <param name="Seeded">The run had a seed when the stretch was set aside (else the seeds come from the cryptographic source).</param>
/// <param name="State">Where the sequence stood.</param>
/// <param name="Draws">How many seeds were set aside.</param>
public readonly record struct SeedPlace(bool Seeded, ulong State, int Draws);
