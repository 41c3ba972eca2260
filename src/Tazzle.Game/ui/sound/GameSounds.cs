/*
 * Synthesises the sound effects and the music track from tones and noise, with no audio files.
 * Each clip sits in a Lazy field, so it is built on the first read of its property and the same
 * object is returned afterwards. Effects are put together from SoundSynth pieces, Concat playing
 * them in turn and Mix at the same time, with Note and Melody turning MIDI numbers into tones
 * through Hz. BuildMusic instead adds its notes into one sample buffer on a fixed grid of eighths.
 */
using System.Collections.Immutable;

namespace Tazzle.UI.Sound;

/// <summary>
/// The game's sounds, synthesised once per process: short, soft effects and a quiet looping music track.
/// Pitches are notes of equal temperament given as MIDI numbers (60 is middle C).
/// </summary>
[KeptAcrossResets("its sounds, synthesised once per process; every run makes the same")]
public static class GameSounds
{
    /// <summary>
    /// Raising this adds higher pops, since each one starts 70 Hz above the one before.
    /// </summary>
    public const int PopVariations = 5;

    /// <summary>Seconds of one eighth note of the music (100 beats a minute).</summary>
    public const float MusicStep = 0.3f;

    /// <summary>
    /// Must match the length of Arpeggio, which is indexed by step: a larger value would run past
    /// its end, a smaller one would leave its last entries unplayed.
    /// </summary>
    private const int StepsPerChord = 8;

    // C, Am, F, G: root, third and fifth of each chord, around middle C.
    private static readonly ImmutableArray<ImmutableArray<int>> Chords = [[60, 64, 67], [57, 60, 64], [53, 57, 60], [55, 59, 62]];

    // Which chord tone each eighth plays (3 is the root an octave up, 4 the third an octave up).
    private static readonly ImmutableArray<int> Arpeggio = [0, 2, 3, 4, 3, 2, 1, 2];

    private static readonly Lazy<AudioClip> ClickClip = new(() =>
        SoundSynth.Tone("sfx-click", 1400f, 900f, 0.05f, Waveform.Triangle, 0.35f, attack: 0.002f, decay: 45f));

    private static readonly Lazy<IReadOnlyList<AudioClip>> PopClips = new(BuildPops);

    /// <summary>
    /// A rise of 0.08 s leads into two notes an octave apart (88 and 76) lasting 0.26 s, about 0.34
    /// s in all.
    /// </summary>
    private static readonly Lazy<AudioClip> MergeClip = new(() => SoundSynth.Concat(
        "sfx-merge",
        SoundSynth.Tone("merge-rise", 320f, 900f, 0.08f, Waveform.Sine, 0.4f, attack: 0.004f),
        SoundSynth.Mix(
            "merge-chime",
            Note("merge-e6", 88, 0.26f, Waveform.Triangle, 0.3f, 9f),
            Note("merge-e5", 76, 0.26f, Waveform.Sine, 0.2f, 7f))));

    private static readonly Lazy<AudioClip> BombClip = new(() => SoundSynth.Mix(
        "sfx-bomb",
        SoundSynth.Noise("bomb-rumble", 0.7f, 0.4f, decay: 5f, smoothing: 0.9f, seed: 3),
        SoundSynth.Tone("bomb-thump", 120f, 35f, 0.6f, Waveform.Sine, 0.55f, attack: 0.003f, decay: 5f)));

    private static readonly Lazy<AudioClip> GiftClickClip = new(() => SoundSynth.Concat(
        "sfx-gift-click",
        SoundSynth.Tone("gift-click-up", 1600f, 2400f, 0.06f, Waveform.Sine, 0.3f, attack: 0.002f),
        Note("gift-click-ring", 98, 0.1f, Waveform.Sine, 0.25f, 25f)));

    private static readonly Lazy<AudioClip> GiftReceivedClip = new(() =>
        Melody("sfx-gift-received", 0.3f, (84, 0.07f), (88, 0.07f), (91, 0.07f), (96, 0.3f)));

    /// <summary>
    /// The run takes 4 × 0.11 = 0.44 s before the C major chord. The chord's four voices sound
    /// together, so each is kept at 0.17, adding up to 0.68.
    /// </summary>
    private static readonly Lazy<AudioClip> LevelCompleteClip = new(() => SoundSynth.Concat(
        "sfx-level-complete",
        Melody("level-complete-run", 0.22f, (67, 0.11f), (72, 0.11f), (76, 0.11f), (79, 0.11f)),
        SoundSynth.Mix(
            "level-complete-chord",
            Note("chord-c5", 72, 0.7f, Waveform.Triangle, 0.17f, 3f),
            Note("chord-e5", 76, 0.7f, Waveform.Triangle, 0.17f, 3f),
            Note("chord-g5", 79, 0.7f, Waveform.Triangle, 0.17f, 3f),
            Note("chord-c6", 84, 0.7f, Waveform.Sine, 0.17f, 3f))));

    /// <summary>
    /// The run steps down by semitones, 67, 66, 65, and the slide carries on from 64 down to 59.
    /// </summary>
    private static readonly Lazy<AudioClip> LevelFailedClip = new(() => SoundSynth.Concat(
        "sfx-level-failed",
        Melody("level-failed-fall", 0.28f, (67, 0.18f), (66, 0.18f), (65, 0.18f)),
        SoundSynth.Tone("level-failed-slide", Hz(64), Hz(59), 0.55f, Waveform.Triangle, 0.28f, decay: 3f)));

    private static readonly Lazy<AudioClip> MusicClip = new(BuildMusic);

    public static AudioClip Click => ClickClip.Value;

    /// <summary>Bubbly pops of rising pitch, one drawn for each popped ball.</summary>
    public static IReadOnlyList<AudioClip> Pops => PopClips.Value;

    public static AudioClip Merge => MergeClip.Value;

    public static AudioClip Bomb => BombClip.Value;

    public static AudioClip GiftClick => GiftClickClip.Value;

    public static AudioClip GiftReceived => GiftReceivedClip.Value;

    public static AudioClip LevelComplete => LevelCompleteClip.Value;

    public static AudioClip LevelFailed => LevelFailedClip.Value;

    /// <summary>Two passes of a slow arpeggio over C, Am, F, G with a soft bass; note tails wrap round, so it loops without a seam.</summary>
    public static AudioClip Music => MusicClip.Value;

    /// <summary>
    /// Note 69 is 440 Hz and each 12 semitones double the frequency: 81 gives 880 Hz, 60 about
    /// 261.6 Hz.
    /// </summary>
    public static float Hz(int midiNote) => 440f * MathF.Pow(2f, (midiNote - 69) / 12f);

    private static AudioClip Note(string name, int midiNote, float seconds, Waveform wave, float volume, float decay) =>
        SoundSynth.Tone(name, Hz(midiNote), Hz(midiNote), seconds, wave, volume, attack: 0.004f, decay: decay);

    /// <summary>
    /// Notes play back to back, so the clip lasts the sum of their seconds: the gift melody is 3 ×
    /// 0.07 + 0.3 = 0.51 s. The index keeps the names of repeated notes apart.
    /// </summary>
    private static AudioClip Melody(string name, float volume, params (int Note, float Seconds)[] notes) =>
        SoundSynth.Concat(name, [.. notes.Select((n, i) => Note(name + "-" + i, n.Note, n.Seconds, Waveform.Triangle, volume, 6f))]);

    private static IReadOnlyList<AudioClip> BuildPops()
    {
        var pops = new AudioClip[PopVariations];
        for (var i = 0; i < PopVariations; i++)
        {
            // Starting pitches are 360, 430, 500, 570 and 640 Hz, each sweeping up to 2.6 times
            // its start, so the first ends at 936 Hz. The noise seed changes with the index too.
            var from = 360f + 70f * i;
            pops[i] = SoundSynth.Mix(
                "sfx-pop-" + i,
                SoundSynth.Tone("pop-body-" + i, from, from * 2.6f, 0.09f, Waveform.Sine, 0.45f, attack: 0.002f, decay: 30f),
                SoundSynth.Noise("pop-air-" + i, 0.02f, 0.08f, decay: 60f, smoothing: 0.5f, seed: 11 + i));
        }

        return pops;
    }

    private static AudioClip BuildMusic()
    {
        const int passes = 2;
        // Rounded down to whole frames once, and chord and buffer lengths are multiples of it, so
        // note starts stay on one grid without drift. The track is 2 passes × 4 chords × 8 steps =
        // 64 steps, about 19.2 s.
        var stepFrames = (int)(MusicStep * SoundSynth.SampleRate);
        var chordFrames = stepFrames * StepsPerChord;
        var buffer = new float[chordFrames * Chords.Length * passes];

        // The same notes come back in every chord and pass; each is made once, as the splash waits for the track.
        var made = new Dictionary<(string Part, int Note), AudioClip>();
        // The key is only part and note: on a hit, seconds, volume and decay are ignored, so a
        // part must pass the same ones each time. The 64 arpeggio notes need just 13 clips.
        AudioClip Once(string part, int note, float seconds, float volume, float decay)
        {
            if (!made.TryGetValue((part, note), out var clip))
            {
                clip = Note(part, note, seconds, Waveform.Sine, volume, decay);
                made[(part, note)] = clip;
            }

            return clip;
        }

        for (var pass = 0; pass < passes; pass++)
        {
            for (var c = 0; c < Chords.Length; c++)
            {
                var chord = Chords[c];
                var chordStart = (pass * Chords.Length + c) * chordFrames;
                // Two octaves below the root and 1.2 chords long (2.88 s), so each bass note
                // overlaps the next by 0.48 s.
                AddWrapped(buffer, Once("music-bass", chord[0] - 24, MusicStep * StepsPerChord * 1.2f, 0.12f, 0.9f), chordStart);
                // The bell, two octaves above the fifth, sounds only in the second pass, which
                // sets the two passes apart.
                if (pass == 1)
                {
                    AddWrapped(buffer, Once("music-bell", chord[2] + 24, 1.6f, 0.045f, 2.2f), chordStart);
                }

                for (var step = 0; step < StepsPerChord; step++)
                {
                    // Over the C chord the eight steps give 60, 67, 72, 76, 72, 67, 64, 67. Each
                    // note lasts three steps, so up to three ring together.
                    var tone = Arpeggio[step] switch
                    {
                        3 => chord[0] + 12,
                        4 => chord[1] + 12,
                        var k => chord[k],
                    };
                    AddWrapped(buffer, Once("music-arp", tone, MusicStep * 3f, 0.1f, 3f), chordStart + step * stepFrames);
                }
            }
        }

        var samples = new short[buffer.Length];
        for (var i = 0; i < buffer.Length; i++)
        {
            // Overlapping notes are summed as floats and may pass the 16-bit range; clamping
            // before the cast keeps a peak from wrapping round to the opposite sign.
            samples[i] = (short)Math.Clamp((int)buffer[i], short.MinValue, short.MaxValue);
        }

        return AudioClip.FromSamples("music-loop", samples, SoundSynth.SampleRate);
    }

    private static void AddWrapped(float[] buffer, AudioClip note, int start)
    {
        for (var i = 0; i < note.Samples.Length; i++)
        {
            // The last bass note starts at step 56 and runs 9.6 steps, so its final 1.6 steps are
            // added onto the opening of the track. Adding rather than assigning keeps the notes
            // already there.
            buffer[(start + i) % buffer.Length] += note.Samples[i];
        }
    }
}
