/*
 * Renders each sound effect and the music loop into a new float array. A public method fills one
 * buffer per layer, filters and shapes the layers separately, adds them with fixed weights and
 * hands the mix to Synth.Finish. The music places its notes and hits by beat and wraps whatever
 * runs past the end back to the start, while the other sounds place theirs by seconds and end with
 * the buffer. The class holds only constants and tables that it reads, and each public method
 * makes its own Synth for noise, so calls share no buffers here.
 */
namespace Turnball.Content.Audio;

/// <summary>
/// The game's sounds, synthesized at start-up (22050 Hz mono): the music loop, the player's goal
/// cheer, the bots' goal, the bubble-gum splat, the match-start whistle and the button click.
/// </summary>
public static class GameSounds
{
    /// <summary>
    /// The same rate that Synth.Samples counts in, so dividing a sample index by it gives seconds;
    /// GameClips also hands it to the clips.
    /// </summary>
    public const int SampleRate = Synth.SampleRate;

    private const float Bpm = 112f;
    /// <summary>
    /// Seconds per beat: 60 / 112 is about 0.536.
    /// </summary>
    private const float Beat = 60f / Bpm;
    /// <summary>
    /// Chords and BassRoots are indexed by bar and need an entry for each one. Melody counts beats
    /// over the same 8 x 4 = 32.
    /// </summary>
    private const int Bars = 8;

    // One chord per bar: I - V - vi - IV, then I - V - IV - V leading back to the top.
    private static readonly int[][] Chords =
    [
        [60, 64, 67], [55, 59, 62], [57, 60, 64], [53, 57, 60],
        [60, 64, 67], [55, 59, 62], [53, 57, 60], [55, 59, 62],
    ];

    /// <summary>
    /// The first note of the same bar's chord, one or two octaves down: 60 becomes 36 and 55
    /// becomes 43.
    /// </summary>
    private static readonly int[] BassRoots = [36, 43, 45, 41, 36, 43, 41, 43];

    // The hook of the second half: (midi note, start beat within the loop, length in beats).
    private static readonly (int Note, float Start, float Length)[] Melody =
    [
        (72, 16, 1), (76, 17, 1), (79, 18, 1.5f), (76, 19.5f, 0.5f),
        (74, 20, 1), (71, 21, 0.5f), (74, 21.5f, 0.5f), (79, 22, 2),
        (77, 24, 1), (76, 25, 1), (74, 26, 1), (72, 27, 1),
        (74, 28, 1.5f), (76, 29.5f, 0.5f), (79, 30, 2),
    ];

    /// <summary>Eight bars at 112 beats per minute that loop seamlessly: drums, bass, chord stabs, arpeggio, a hook.</summary>
    public static float[] MusicLoop()
    {
        // Snare and both hats draw noise from this one generator in turn, so reordering those
        // calls changes how they sound.
        var synth = new Synth(0x1234567u);
        // 32 beats of 0.536 s make about 17.14 s. The buffer has exactly the musical length, with
        // no room for tails, because Stamp and AddNote wrap them round to the start.
        var length = Synth.Samples(Bars * 4 * Beat);
        var drums = new float[length];
        var bass = new float[length];
        var stabs = new float[length];
        var lead = new float[length];

        // Each drum hit is rendered once here and then copied to every beat that needs it.
        var kick = Kick();
        var snare = Snare(synth);
        var hat = Hat(synth, 0.035f);
        var openHat = Hat(synth, 0.18f);

        for (var bar = 0; bar < Bars; bar++)
        {
            var barBeat = bar * 4f;
            Stamp(drums, kick, barBeat, 1f);
            Stamp(drums, kick, barBeat + 2f, 0.9f);
            // Every second bar gets an extra, softer kick half a beat after its second one.
            if (bar % 2 == 1)
            {
                Stamp(drums, kick, barBeat + 2.5f, 0.6f);
            }

            Stamp(drums, snare, barBeat + 1f, 0.8f);
            Stamp(drums, snare, barBeat + 3f, 0.8f);
            if (bar == Bars - 1)
            {
                // A small fill into the loop point.
                Stamp(drums, snare, barBeat + 3.5f, 0.5f);
                Stamp(drums, snare, barBeat + 3.75f, 0.6f);
            }

            for (var e = 0; e < 8; e++)
            {
                var offBeat = e % 2 == 1;
                // The final eighth, at beat 31.5, uses the open hat. It rings for 0.9 s with only
                // about 0.27 s of loop left, so its tail sounds over the first bar.
                var last = bar == Bars - 1 && e == 7;
                Stamp(drums, last ? openHat : hat, barBeat + (e * 0.5f), offBeat ? 0.45f : 0.25f);
            }

            // Bass: driving eighths on the root, an octave jump before the next chord.
            for (var e = 0; e < 8; e++)
            {
                var note = BassRoots[bar] + (e == 7 ? 12 : 0);
                // An eighth lasts about 0.27 s but the note is held for 0.42 s, so neighbouring
                // bass notes overlap and the line has no gaps.
                AddNote(bass, note, barBeat + (e * 0.5f), 0.42f, BassVoice, 0.004f, 0.08f, 0.6f, 0.05f, 0.9f);
            }

            // Chord stabs on the off-beats give the bounce.
            for (var b = 0; b < 4; b++)
            {
                foreach (var n in Chords[bar])
                {
                    AddNote(stabs, n, barBeat + b + 0.5f, 0.22f, StabVoice, 0.006f, 0.06f, 0.5f, 0.12f, 0.32f);
                }
            }

            // Arpeggio of the chord an octave up, quieter under the hook.
            var chord = Chords[bar];
            // Steps 0 to 2 index the three chord notes. Step 3 is not an index but means the root
            // an octave higher, so the first bar plays 72, 76, 79, 76, 72, 76, 79, 84.
            int[] pattern = [0, 1, 2, 1, 0, 1, 2, 3];
            for (var e = 0; e < 8; e++)
            {
                var step = pattern[e];
                var note = (step == 3 ? chord[0] + 12 : chord[step]) + 12;
                // The gain drops from 0.3 to 0.18 at bar 4, which is beat 16, where Melody enters
                // in the same buffer.
                AddNote(lead, note, barBeat + (e * 0.5f), 0.12f, PluckVoice, 0.002f, 0.1f, 0.25f, 0.18f, bar >= 4 ? 0.18f : 0.3f);
            }
        }

        foreach (var (note, start, len) in Melody)
        {
            // The length is converted from beats to seconds, less 0.05 s to separate the notes.
            // The last one starts at beat 30 and its release crosses the loop point, so it wraps.
            AddNote(lead, note, start, (len * Beat) - 0.05f, LeadVoice, 0.02f, 0.15f, 0.7f, 0.2f, 0.42f);
        }

        // Filtering comes after all notes are placed, so wrapped tails are filtered too. The drums
        // skip this step and keep their high end.
        LowPassLooped(bass, 520f);
        LowPassLooped(stabs, 2200f);
        LowPassLooped(lead, 4200f);

        var mix = new float[length];
        for (var i = 0; i < length; i++)
        {
            mix[i] = (drums[i] * 0.9f) + (bass[i] * 0.8f) + (stabs[i] * 0.55f) + (lead[i] * 0.6f);
        }

        Synth.SoftClip(mix, 1.4f);
        return Synth.Finish(mix, 0.55f, 0f, 0f);
    }

    /// <summary>The home crowd erupting: a roar, voices rising into a shout, applause, and a short brass fanfare.</summary>
    public static float[] GoalCheer()
    {
        var synth = new Synth(0xC0FFEEu);
        const float seconds = 3.2f;
        var n = Synth.Samples(seconds);

        // The roar: band-passed noise that swells and breathes.
        var roar = new float[n];
        for (var i = 0; i < n; i++)
        {
            roar[i] = synth.Noise();
        }

        // The centre of the band climbs from 850 to 1200 Hz while t goes from 0 to 0.4, then stays
        // there.
        Synth.BandPass(roar, t => 850f + (350f * MathF.Min(t / 0.4f, 1f)), 0.8f);
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)SampleRate;
            // Hold and release end at 2.2 + 0.9 = 3.1 s, just inside the 3.2 s buffer, so the roar
            // is not cut off.
            var swell = Synth.Adsr(t, 2.2f, 0.35f, 0.5f, 0.8f, 0.9f);
            // Two slow sines at unrelated rates move the level between 0.8 and 1.2 without an
            // obvious repeat.
            var breathe = 1f + (0.12f * MathF.Sin(t * 5.3f)) + (0.08f * MathF.Sin((t * 8.9f) + 1f));
            roar[i] *= swell * breathe;
        }

        // Voices: many "yeah!"s gliding up and wobbling, each at its own pitch and moment.
        var voices = new float[n];
        for (var v = 0; v < 28; v++)
        {
            // Halving the noise and adding 0.5 maps -1..1 to 0..1. A voice then starts at 0.02 to
            // 0.37 s, has a pitch of 190 to 510 Hz and holds for 1.1 to 2.1 s.
            var start = 0.02f + (synth.Noise() * 0.5f + 0.5f) * 0.35f;
            var pitch = 190f + ((synth.Noise() * 0.5f) + 0.5f) * 320f;
            var hold = 1.1f + ((synth.Noise() * 0.5f) + 0.5f) * 1.0f;
            var vibRate = 5f + (synth.Noise() * 1.5f);
            var phase = 0f;
            var first = Synth.Samples(start);
            // The extra 0.6 s leaves room for the envelope's 0.5 s release.
            var count = Synth.Samples(hold + 0.6f);
            for (var i = 0; i < count && first + i < n; i++)
            {
                var t = i / (float)SampleRate;
                // Each voice starts at 80% of its pitch and reaches it after a quarter of a
                // second.
                var glide = 0.8f + (0.2f * MathF.Min(t / 0.25f, 1f));
                var f = pitch * glide * (1f + (0.025f * MathF.Sin(t * vibRate * MathF.PI * 2f)));
                // Phase counts cycles and is summed sample by sample, so the pitch heard follows f
                // while glide and vibrato keep changing it.
                phase += f / SampleRate;
                var env = Synth.Adsr(t, hold, 0.12f, 0.3f, 0.7f, 0.5f);
                voices[first + i] += Synth.Saw(phase) * env * 0.12f;
            }
        }

        // One pass over the summed voices does the work of filtering each of the 28.
        Synth.BandPass(voices, _ => 1100f, 1.2f);

        // Applause: a dense scatter of short band-passed claps.
        var claps = new float[n];
        for (var c = 0; c < 160; c++)
        {
            // Claps fall between 0.25 and 2.75 s, and each lasts 0.03 s.
            var at = Synth.Samples(0.25f + ((synth.Noise() * 0.5f) + 0.5f) * 2.5f);
            var len = Synth.Samples(0.03f);
            var gain = 0.3f + ((synth.Noise() * 0.5f) + 0.5f) * 0.7f;
            for (var i = 0; i < len && at + i < n; i++)
            {
                claps[at + i] += synth.Noise() * Synth.Percussive(i / (float)SampleRate, 0.001f, 0.008f) * gain;
            }
        }

        Synth.BandPass(claps, _ => 1600f, 1f);
        for (var i = 0; i < n; i++)
        {
            // This fades the applause as a whole and finishes at 2.4 + 0.7 = 3.1 s.
            claps[i] *= Synth.Adsr(i / (float)SampleRate, 2.4f, 0.3f, 0.2f, 1f, 0.7f);
        }

        // Fanfare: a bright rising arpeggio landing on a held high note.
        var brass = new float[n];
        (int Note, float At, float Len)[] fanfare = [(72, 0f, 0.11f), (76, 0.12f, 0.11f), (79, 0.24f, 0.11f), (84, 0.36f, 0.7f)];
        foreach (var (note, at, len) in fanfare)
        {
            AddNoteSeconds(brass, note, at, len, BrassVoice, 0.015f, 0.08f, 0.75f, 0.18f, 0.5f, wrap: false);
            // The same phrase an octave lower at half the gain thickens the brass. Wrap is off
            // because this sound does not loop.
            AddNoteSeconds(brass, note - 12, at, len, BrassVoice, 0.015f, 0.08f, 0.75f, 0.18f, 0.25f, wrap: false);
        }

        Synth.LowPass(brass, 3200f);

        var mix = new float[n];
        for (var i = 0; i < n; i++)
        {
            mix[i] = (roar[i] * 1.1f) + (voices[i] * 0.9f) + (claps[i] * 0.8f) + (brass[i] * 0.7f);
        }

        Synth.SoftClip(mix, 1.2f);
        return Synth.Finish(mix, 0.8f, 0.003f, 0.25f);
    }

    /// <summary>The bots scored: a drooping "wah-wah-wah-waaah" over a disappointed crowd groan.</summary>
    public static float[] BotGoal()
    {
        var synth = new Synth(0xBADA55u);
        const float seconds = 2.0f;
        var n = Synth.Samples(seconds);

        var horn = new float[n];
        (int Note, float At, float Len)[] steps = [(67, 0f, 0.3f), (66, 0.32f, 0.3f), (65, 0.64f, 0.3f), (64, 0.96f, 0.8f)];
        foreach (var (note, at, len) in steps)
        {
            var first = Synth.Samples(at);
            // The added 0.2 s covers the 0.15 s release. Steps start 0.32 s apart and hold for 0.3
            // s, so each one fades out under the next.
            var count = Synth.Samples(len + 0.2f);
            var baseF = Synth.Midi(note);
            var phase = 0f;
            for (var i = 0; i < count && first + i < n; i++)
            {
                var t = i / (float)SampleRate;

                // The last note sags and wobbles like a muted trombone.
                var sag = note == 64 ? 1f - (0.06f * MathF.Min(t / len, 1f)) : 1f - (0.015f * t / len);
                // The last step is recognised by its pitch, here and for the sag, so giving it
                // another note in the table also removes its wobble and deep droop.
                var wobble = note == 64 ? 1f + (0.02f * MathF.Sin(t * 6.5f * MathF.PI * 2f)) : 1f;
                phase += baseF * sag * wobble / SampleRate;
                var env = Synth.Adsr(t, len, 0.03f, 0.1f, 0.8f, 0.15f);
                // Half a sine arch opens the level from 0.55 to 1 at mid-note and closes it again.
                // The clamp keeps it at 0.55 during the release.
                var wah = 0.55f + (0.45f * MathF.Sin(MathF.Min(t / len, 1f) * MathF.PI));
                horn[first + i] += ((Synth.Saw(phase) * 0.6f) + (Synth.Square(phase, 0.35f) * 0.4f)) * env * wah;
            }
        }

        // Two passes in a row roll off the highs more steeply than either alone.
        Synth.LowPass(horn, 1100f);
        Synth.LowPass(horn, 2400f);

        var groan = new float[n];
        for (var i = 0; i < n; i++)
        {
            groan[i] = synth.Noise();
        }

        // The band sinks from 520 to 340 Hz, so the groan droops along with the horn.
        Synth.BandPass(groan, t => 520f - (180f * MathF.Min(t / 1.6f, 1f)), 1.1f);
        for (var i = 0; i < n; i++)
        {
            groan[i] *= Synth.Adsr(i / (float)SampleRate, 1.0f, 0.25f, 0.3f, 0.6f, 0.7f);
        }

        var mix = new float[n];
        for (var i = 0; i < n; i++)
        {
            mix[i] = (horn[i] * 0.8f) + (groan[i] * 0.9f);
        }

        return Synth.Finish(mix, 0.7f, 0.003f, 0.15f);
    }

    /// <summary>Stepping into bubble gum: a wet splat, a sinking bloop, and a few small popping bubbles.</summary>
    public static float[] BubbleSplat()
    {
        var synth = new Synth(0xB0BB1Eu);
        const float seconds = 0.6f;
        var n = Synth.Samples(seconds);

        var splat = new float[n];
        for (var i = 0; i < n; i++)
        {
            splat[i] = synth.Noise() * Synth.Percussive(i / (float)SampleRate, 0.002f, 0.045f);
        }

        Synth.LowPass(splat, 1100f);
        Synth.LowPass(splat, 1800f);

        var bloop = new float[n];
        var phase = 0f;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)SampleRate;
            // The pitch dives from 560 Hz towards 140 Hz; after 0.05 s it is at about 295 Hz.
            var f = 140f + (420f * MathF.Exp(-t / 0.05f));
            phase += f / SampleRate;
            bloop[i] = Synth.Sine(phase) * Synth.Percussive(t, 0.004f, 0.1f);
        }

        var pops = new float[n];
        float[] popTimes = [0.09f, 0.17f, 0.24f, 0.34f];
        float[] popPitch = [700f, 950f, 820f, 1150f];
        // popTimes and popPitch are paired by index and must stay equally long.
        for (var p = 0; p < popTimes.Length; p++)
        {
            var first = Synth.Samples(popTimes[p]);
            var pp = 0f;
            var count = Synth.Samples(0.05f);
            for (var i = 0; i < count && first + i < n; i++)
            {
                var t = i / (float)SampleRate;
                // Each pop rises as it fades, reaching double its starting pitch after 0.03 s.
                pp += popPitch[p] * (1f + (t / 0.03f)) / SampleRate;
                // Gains run 0.6, 0.5, 0.4, 0.3. A seventh pop would come out at zero, so a longer
                // table needs another formula.
                pops[first + i] += Synth.Sine(pp) * Synth.Percussive(t, 0.001f, 0.012f) * (0.6f - (p * 0.1f));
            }
        }

        var mix = new float[n];
        for (var i = 0; i < n; i++)
        {
            mix[i] = (splat[i] * 1.0f) + (bloop[i] * 0.8f) + (pops[i] * 0.45f);
        }

        return Synth.Finish(mix, 0.7f, 0.001f, 0.05f);
    }

    /// <summary>The referee's pea whistle, short-short-long, over a low drum hit.</summary>
    public static float[] MatchStart()
    {
        var synth = new Synth(0x5EEDu);
        const float seconds = 1.3f;
        var n = Synth.Samples(seconds);
        var whistle = new float[n];
        (float At, float Len)[] blasts = [(0.05f, 0.13f), (0.26f, 0.13f), (0.47f, 0.6f)];
        foreach (var (at, len) in blasts)
        {
            var first = Synth.Samples(at);
            var count = Synth.Samples(len + 0.05f);
            var phase = 0f;
            for (var i = 0; i < count && first + i < n; i++)
            {
                var t = i / (float)SampleRate;

                // The pea rattling inside gives the trill: fast frequency and level flutter.
                var trill = MathF.Sin(t * 32f * MathF.PI * 2f);
                // The trill swings the pitch between 2710 and 2990 Hz, 32 times a second, and the
                // same value moves the level between 0.6 and 1.
                var f = 2850f + (140f * trill);
                phase += f / SampleRate;
                var env = Synth.Adsr(t, len, 0.012f, 0.04f, 0.85f, 0.04f) * (0.8f + (0.2f * trill));
                // Breath noise is added inside the blast and shares its envelope, so the gaps
                // between blasts stay silent.
                var breath = synth.Noise() * 0.18f;
                whistle[first + i] += (Synth.Sine(phase) + (0.15f * Synth.Sine(phase * 2f)) + breath) * env;
            }
        }

        Synth.BandPass(whistle, _ => 2850f, 2.5f);

        var drum = Kick();
        var mix = new float[n];
        for (var i = 0; i < n; i++)
        {
            mix[i] = whistle[i] * 0.9f;
            // The kick lasts 0.35 s and the whistle buffer 1.3 s, so the drum runs out first and
            // needs this check.
            if (i < drum.Length)
            {
                mix[i] += drum[i] * 0.7f;
            }
        }

        return Synth.Finish(mix, 0.7f, 0.002f, 0.05f);
    }

    /// <summary>A short, soft wooden tick with a bright top.</summary>
    public static float[] ButtonClick()
    {
        var synth = new Synth(0xC11Cu);
        var n = Synth.Samples(0.09f);
        var click = new float[n];
        var tick = new float[n];
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)SampleRate;
            var f = 1400f * (1f - (0.25f * MathF.Min(t / 0.03f, 1f)));
            click[i] = ((Synth.Sine(t * f) * 0.7f) + (Synth.Triangle(t * f * 0.5f) * 0.3f)) * Synth.Percussive(t, 0.0008f, 0.016f);
            tick[i] = synth.Noise() * Synth.Percussive(t, 0.0002f, 0.003f);
        }

        // The tick has its own buffer so that this filter strips only the noise and leaves the
        // wooden body in click untouched.
        Synth.HighPass(tick, 3000f);
        for (var i = 0; i < n; i++)
        {
            click[i] += tick[i] * 0.35f;
        }

        return Synth.Finish(click, 0.55f, 0.0005f, 0.01f);
    }

    // ---- voices and drums ----

    private static float BassVoice(float phase) => (Synth.Saw(phase) * 0.6f) + (Synth.Square(phase) * 0.25f) + (Synth.Sine(phase * 0.5f) * 0.35f);

    /// <summary>
    /// Voices take phase in cycles, 1 being a full period. The second saw is 0.4% sharp, so the two
    /// drift in and out of step; at 440 Hz they beat about 1.8 times a second. Halving keeps the
    /// sum within one saw's range.
    /// </summary>
    private static float StabVoice(float phase) => (Synth.Saw(phase) + Synth.Saw(phase * 1.004f)) * 0.5f;

    /// <summary>
    /// Quieter partials at two and three times the pitch brighten the sine.
    /// </summary>
    private static float PluckVoice(float phase) => Synth.Sine(phase) + (0.35f * Synth.Sine(phase * 2f)) + (0.1f * Synth.Triangle(phase * 3f));

    /// <summary>
    /// The weights add up to 1, so the mix is no louder than a single wave.
    /// </summary>
    private static float LeadVoice(float phase) => (Synth.Triangle(phase) * 0.7f) + (Synth.Square(phase, 0.25f) * 0.18f) + (Synth.Sine(phase * 2f) * 0.12f);

    private static float BrassVoice(float phase) => (Synth.Saw(phase) * 0.8f) + (Synth.Saw(phase * 1.003f) * 0.4f);

    private static float[] Kick()
    {
        var n = Synth.Samples(0.35f);
        var kick = new float[n];
        var phase = 0f;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)SampleRate;
            // The pitch falls from 163 Hz towards 48 Hz, passing about 90 Hz after 0.035 s, which
            // gives the thump its punch.
            var f = 48f + (115f * MathF.Exp(-t / 0.035f));
            phase += f / SampleRate;
            kick[i] = Synth.Sine(phase) * Synth.Percussive(t, 0.001f, 0.13f);
        }

        return kick;
    }

    private static float[] Snare(Synth synth)
    {
        var n = Synth.Samples(0.22f);
        var noise = new float[n];
        for (var i = 0; i < n; i++)
        {
            noise[i] = synth.Noise() * Synth.Percussive(i / (float)SampleRate, 0.001f, 0.07f);
        }

        // The noise is filtered before the drum tone is added below, because a band around 1900 Hz
        // would take out most of a tone at 185 to 225 Hz.
        Synth.BandPass(noise, _ => 1900f, 0.9f);
        var phase = 0f;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)SampleRate;
            phase += (185f + (40f * MathF.Exp(-t / 0.02f))) / SampleRate;
            noise[i] = (noise[i] * 1.4f) + (Synth.Sine(phase) * Synth.Percussive(t, 0.001f, 0.045f) * 0.6f);
        }

        return noise;
    }

    private static float[] Hat(Synth synth, float decay)
    {
        // The length scales with the decay: 0.175 s for the closed hat and 0.9 s for the open one.
        var n = Synth.Samples(decay * 5f);
        var hat = new float[n];
        for (var i = 0; i < n; i++)
        {
            hat[i] = synth.Noise() * Synth.Percussive(i / (float)SampleRate, 0.0005f, decay);
        }

        Synth.HighPass(hat, 6500f);
        // The repeated pass steepens the cut below 6500 Hz.
        Synth.HighPass(hat, 6500f);
        return hat;
    }

    /// <summary>
    /// Adds a rendered hit at a beat, wrapping past the end. The fill's last snare starts at about
    /// 17.01 s and lasts 0.22 s, so its final 0.09 s lands at the start of the loop.
    /// </summary>
    private static void Stamp(float[] into, float[] hit, float beat, float gain)
    {
        var start = Synth.Samples(beat * Beat);
        for (var i = 0; i < hit.Length; i++)
        {
            Synth.Mix(into, start + i, hit[i] * gain, wrap: true);
        }
    }

    /// <summary>
    /// The start is given in beats but the hold in seconds, so a new tempo moves the notes without
    /// changing their held length.
    /// </summary>
    private static void AddNote(float[] into, int midi, float beat, float holdSeconds, Func<float, float> voice, float a, float d, float s, float r, float gain) =>
        AddNoteSeconds(into, midi, beat * Beat, holdSeconds, voice, a, d, s, r, gain, wrap: true);

    /// <summary>
    /// Renders hold plus release and passes every sample to Synth.Mix, with wrap deciding what
    /// happens beyond the end. Phase can be plain t * f because the pitch is constant throughout
    /// the note.
    /// </summary>
    private static void AddNoteSeconds(float[] into, int midi, float at, float holdSeconds, Func<float, float> voice, float a, float d, float s, float r, float gain, bool wrap)
    {
        var f = Synth.Midi(midi);
        var start = Synth.Samples(at);
        var count = Synth.Samples(holdSeconds + r);
        for (var i = 0; i < count; i++)
        {
            var t = i / (float)SampleRate;
            Synth.Mix(into, start + i, voice(t * f) * Synth.Adsr(t, holdSeconds, a, d, s, r) * gain, wrap);
        }
    }

    /// <summary>A low-pass that starts from the state the loop ends in, so the loop point does not click.</summary>
    private static void LowPassLooped(float[] buffer, float cutoff)
    {
        // The share of the gap to the input that y closes per sample: about 0.14 at 520 Hz and
        // 0.70 at 4200 Hz.
        var a = 1f - MathF.Exp(-MathF.PI * 2f * cutoff / SampleRate);
        // The first pass writes nothing. It only brings y to the value it has at the end of the
        // loop, and the zero it starts from has long faded by then.
        var y = 0f;
        foreach (var x in buffer)
        {
            y += a * (x - y);
        }

        // The second pass starts from that y and overwrites the buffer, so the first sample
        // follows on from the last. Merging the two loops would lose this.
        for (var i = 0; i < buffer.Length; i++)
        {
            y += a * (buffer[i] - y);
            buffer[i] = y;
        }
    }
}
