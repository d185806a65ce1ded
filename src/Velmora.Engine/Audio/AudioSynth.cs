/*
 * Renders mono audio clips sample by sample from arithmetic alone: a gunshot, crowd noise and a
 * chord-based tune. Each public method sizes a buffer from the rate, mixes its layers for each
 * sample, squeezes the sum through SoftClip to stay inside the range AudioClip expects, and wraps
 * the buffer in a clip. Noise comes from a generator whose state is a local passed by reference,
 * so calls share nothing and the order of draws shapes the result. The crowd and the tune also
 * have their ends faded.
 */
namespace Velmora.Engine.Audio;

/// <summary>
/// Sounds made in code, so nothing has to be downloaded or shipped: a starting-pistol crack, a crowd
/// bed with swells, a cheer, and short looping menu tunes. All of them are deterministic for a seed.
/// </summary>
public static class AudioSynth
{
    public const int DefaultRate = 22050;

    /// <summary>A pistol shot: a hard broadband crack, a low thump and a short room tail.</summary>
    public static AudioClip StartingGun(int rate = DefaultRate)
    {
        int n = (int)(rate * 0.9f);
        var s = new float[n];
        uint noise = 0x9E3779B9u;
        float lp = 0, tail = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)rate;
            float white = NextNoise(ref noise);
            // Three decay rates layer the shot: the crack falls to about a third in 17 ms, the
            // thump in 56 ms, the tail in 200 ms. At 0.9 s the tail's envelope is near 0.01, so
            // the buffer can end there without a fade.
            float crack = white * MathF.Exp(-t * 60f);
            float thump = MathF.Sin(2 * MathF.PI * 90f * t) * MathF.Exp(-t * 18f);
            lp += (white - lp) * 0.08f;
            tail = lp * MathF.Exp(-t * 5f) * 0.6f;
            s[i] = SoftClip(crack * 0.95f + thump * 0.7f + tail);
        }
        return new AudioClip("StartingGun", s, 1, rate);
    }

    /// <summary>A stadium crowd: band-limited noise with slow swells and scattered voices.</summary>
    public static AudioClip Crowd(string name, float seconds, int seed, float excitement = 0.5f, int rate = DefaultRate)
    {
        int n = Math.Max(1, (int)(rate * seconds));
        var s = new float[n];
        // The added 1 keeps seed 0 off the zero state, which the shifts in Unit could never leave.
        uint noise = (uint)seed * 2654435761u + 1u;
        float lp1 = 0, lp2 = 0, rumble = 0;
        float swellPhase = (seed % 97) / 97f * MathF.Tau;
        float voicePhase = 0, voiceFreq = 300, voiceEnv = 0;
        int nextVoice = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)rate;
            float white = NextNoise(ref noise);
            // Two low-pass steps remove hiss, and subtracting the much slower rumble removes the
            // lows, leaving a middle band. The factors apply per sample, so another rate shifts
            // the band.
            lp1 += (white - lp1) * 0.25f;
            lp2 += (lp1 - lp2) * 0.25f;
            rumble += (lp2 - rumble) * 0.01f;
            float band = lp2 - rumble;
            float swell = 0.55f + 0.25f * MathF.Sin(t * 0.9f + swellPhase) + 0.2f * MathF.Sin(t * 2.3f + swellPhase * 1.7f);
            if (i >= nextVoice)
            {
                // Excitement shortens the longest gap between voices: at 0.5 gaps run from 0.05 to
                // 0.225 s, at 1 from 0.05 to 0.1 s.
                nextVoice = i + (int)(rate * (0.05f + 0.25f * Unit(ref noise) * (1.2f - excitement)));
                voiceFreq = 180f + 420f * Unit(ref noise);
                voiceEnv = 0.25f + 0.5f * excitement * Unit(ref noise);
            }
            voiceEnv *= 0.99985f;
            // Phase is accumulated rather than computed from t, so a new voice frequency bends the
            // wave without a jump in phase.
            voicePhase += voiceFreq / rate;
            float voice = MathF.Sin(MathF.Tau * voicePhase) * MathF.Sin(MathF.Tau * voicePhase * 2.01f) * voiceEnv * 0.25f;
            float v = (band * 2.2f * swell * (0.6f + 0.6f * excitement)) + voice;
            s[i] = SoftClip(v * 0.8f);
        }
        FadeEdges(s, rate / 20);
        return new AudioClip(name, s, 1, rate);
    }

    /// <summary>A short menu tune on a four-chord loop; <paramref name="variant"/> picks key and tempo.</summary>
    public static AudioClip MenuMusic(int variant, int bars = 8, int rate = DefaultRate)
    {
        int[][] progressions =
        [
            [0, 7, 9, 5],
            [0, 5, 7, 5],
            [9, 5, 0, 7],
        ];
        int[] prog = progressions[Math.Abs(variant) % progressions.Length];
        float bpm = 112f + 8f * (Math.Abs(variant) % 3);
        float beat = 60f / bpm;
        // Moves the key up 0 to 6 semitones: variant 1 gives 53, variant 2 gives 51.
        int root = 48 + (Math.Abs(variant) * 5 % 7);
        int totalBeats = bars * 4;
        int n = (int)(rate * beat * totalBeats);
        var s = new float[n];
        int[] melodySteps = [0, 2, 4, 7, 4, 2, 4, 9, 7, 4, 2, 0, 2, 4, 2, -3];
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)rate;
            float beatPos = t / beat;
            int beatIndex = (int)beatPos;
            int bar = beatIndex / 4;
            int chord = prog[bar % prog.Length];
            float inBeat = beatPos - beatIndex;
            // Bass: root of the chord on every beat, plucked.
            float bassF = MidiToHz(root - 12 + chord);
            float bass = Saw(bassF * t) * MathF.Exp(-inBeat * 4f) * 0.28f;
            // Pad: the triad, soft.
            float pad = 0;
            // Chord 9 takes a minor third, giving 9, 12 and 16 above the root; a major third would
            // put 13 there, outside the major key.
            bool minor = chord == 9 || chord == 4;
            int third = minor ? 3 : 4;
            pad += MathF.Sin(MathF.Tau * MidiToHz(root + chord) * t);
            pad += MathF.Sin(MathF.Tau * MidiToHz(root + chord + third) * t);
            pad += MathF.Sin(MathF.Tau * MidiToHz(root + chord + 7) * t);
            pad *= 0.06f;
            // Lead: an eighth-note melody over the chord.
            float eighth = beatPos * 2f;
            int step = (int)eighth;
            float inStep = eighth - step;
            // The variant also shifts where the 16-step melody starts: variant 1 begins at index
            // 3.
            int note = root + 12 + chord + melodySteps[(step + variant * 3) % melodySteps.Length];
            float lead = Square(MidiToHz(note) * t) * MathF.Exp(-inStep * 3.5f) * 0.09f;
            // Hat on the off-beats.
            float hat = (inBeat > 0.5f && inBeat < 0.56f) ? Hash(i) * 0.05f : 0f;
            s[i] = SoftClip(bass + pad + lead + hat);
        }
        FadeEdges(s, rate / 50);
        return new AudioClip("MenuMusic" + variant, s, 1, rate);
    }

    private static float MidiToHz(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);

    private static float Saw(float phase) => 2f * (phase - MathF.Floor(phase + 0.5f));

    private static float Square(float phase) => phase - MathF.Floor(phase) < 0.5f ? 1f : -1f;

    private static float Hash(int i)
    {
        uint x = (uint)i * 747796405u + 2891336453u;
        x ^= x >> 13;
        x *= 0x5bd1e995u;
        return (x & 0xFFFF) / 32768f - 1f;
    }

    private static float NextNoise(ref uint state) => Unit(ref state) * 2f - 1f;

    /// <summary>
    /// Advances the caller's state and returns 0 to 1, both ends possible. Only 24 bits are kept
    /// because a float holds those exactly.
    /// </summary>
    private static float Unit(ref uint state)
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state & 0xFFFFFF) / (float)0xFFFFFF;
    }

    /// <summary>
    /// Bends instead of cutting: 1 becomes 0.5, 3 becomes 0.75, and the sign is kept.
    /// </summary>
    private static float SoftClip(float x) => x / (1f + MathF.Abs(x));

    private static void FadeEdges(float[] s, int fade)
    {
        // Capped at half the buffer so the two ramps never overlap. The outermost samples get gain
        // 0, so a looping clip joins at silence without a click.
        fade = Math.Min(fade, s.Length / 2);
        for (int i = 0; i < fade; i++)
        {
            float g = i / (float)fade;
            s[i] *= g;
            s[s.Length - 1 - i] *= g;
        }
    }
}
