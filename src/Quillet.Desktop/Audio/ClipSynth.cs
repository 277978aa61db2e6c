using Quillet.Game.Audio;
using Quillet.Platform.Audio;

namespace Quillet.Desktop.Audio;

/// <summary>
/// Makes every clip of the game in code: each named effect, numbered slide-drop sound and music loop
/// has a recipe of notes and noises. Clips come out mono at <see cref="Track.Rate"/> Hz with their
/// catalogue length; one-shots start and end at silence, loops run on seamlessly.
/// </summary>
public static class ClipSynth
{
    /// <summary>Synthesises one clip.</summary>
    public static float[] Render(ClipEntry entry)
    {
        var t = new Track(entry.Length, entry.Loop, Seed(entry.Name));
        double len = entry.Length;
        if (Music.Parts(entry.Name) is int parts and > 0)
        {
            // the loops are the longest clips: their parts are made side by side, then mixed
            var tracks = new Track[parts];
            Parallel.For(0, parts, p =>
            {
                tracks[p] = new Track(entry.Length, true, Seed(entry.Name) + (uint)p);
                Music.Render(entry.Name, tracks[p], p);
            });
            var mix = t.Samples;
            foreach (var part in tracks)
            {
                var src = part.Samples;
                for (int i = 0; i < mix.Length; i++)
                {
                    mix[i] += src[i];
                }
            }
            t.Normalize(0.55f);
            return t.Samples;
        }
        if (!Effect(entry.Name, t, len))
        {
            // A clip without its own recipe still sounds: a soft chime at a pitch from its name.
            t.Bell(0, len, Track.Midi(72 + Seed(entry.Name) % 12), 0.5, len / 3);
        }
        t.Normalize(entry.Name is "ReliveCountdown" or "Countdown" or "score" or "game_15" ? 0.6f : 0.8f);
        t.FadeEdges(0.003);
        return t.Samples;
    }

    private static bool Effect(string name, Track t, double len)
    {
        switch (name)
        {
            // ---- the classic board ----
            case "move":
                // a wooden tap: a short falling knock over a soft click
                t.Tone(0, len, 620, 380, Waveform.Sine, 0.7, Envelope.Pluck(0.035));
                t.Tone(0, len, 1240, 900, Waveform.Sine, 0.2, Envelope.Pluck(0.015));
                t.Noise(0, 0.03, 0.25, Envelope.Pluck(0.008), 5000, 2500, 800);
                return true;
            case "move_bad":
                // two low buzzes, the second lower
                t.Tone(0, 0.12, 233, 220, Waveform.Square, 0.5, new Envelope(0.005, 0.09, 0.03));
                t.Tone(0.13, len - 0.13, 196, 174, Waveform.Square, 0.5, new Envelope(0.005, 0.1, 0.05));
                return true;
            case "btn":
            case "system_0":
                t.Tone(0, len, 1100, 700, Waveform.Sine, 0.7, Envelope.Pluck(0.025));
                t.Noise(0, 0.015, 0.15, Envelope.Pluck(0.004), 6000, 6000, 1500);
                return true;
            case "erase":
                // a bright sweep with a rising sparkle
                t.Noise(0, len, 0.16, new Envelope(0.02, 0.12, 0.1), 1500, 9000, 900);
                for (int i = 0; i < 5; i++)
                {
                    t.Bell(0.03 + i * 0.055, len - 0.03 - i * 0.055, Track.Midi(79 + i * 3), 0.4, 0.1, 2.0, 0.15);
                }
                return true;
            case "sound_good":
                Praise(t, len, [72, 76]);
                return true;
            case "sound_great":
                Praise(t, len, [76, 79]);
                return true;
            case "sound_amazing":
                Praise(t, len, [79, 84]);
                return true;
            case "sound_exilent":
                Praise(t, len, [84, 88, 91]);
                return true;
            case "Down":
                // the board arrives: a falling glide with a soft air rush
                t.Tone(0, len, 900, 260, Waveform.Triangle, 0.6, new Envelope(0.03, 0.35, 0.12));
                t.Noise(0, len, 0.15, new Envelope(0.05, 0.25, 0.15), 3000, 600, 200);
                return true;
            case "Up":
                t.Tone(0, len, 280, 960, Waveform.Triangle, 0.6, new Envelope(0.03, 0.4, 0.12));
                t.Noise(0, len, 0.12, new Envelope(0.08, 0.25, 0.15), 700, 4000, 300);
                return true;
            case "over":
                // a slow falling minor triad
                t.Tone(0, 0.5, Track.Midi(67), Track.Midi(67), Waveform.Triangle, 0.5, new Envelope(0.01, 0.3, 0.08));
                t.Tone(0.32, 0.55, Track.Midi(63), Track.Midi(63), Waveform.Triangle, 0.5, new Envelope(0.01, 0.3, 0.08));
                t.Tone(0.64, len - 0.64, Track.Midi(60), Track.Midi(59.5), Waveform.Triangle, 0.6, new Envelope(0.01, 0.35, 0.15), 0.15);
                t.Tone(0.64, len - 0.64, Track.Midi(48), Track.Midi(48), Waveform.Sine, 0.3, new Envelope(0.02, 0.4, 0.15));
                return true;
            case "boomActive":
                // a fuse catches: hiss and a rising warning beep
                t.Noise(0, len, 0.3, new Envelope(0.01, 0.3, 0.05), 9000, 7000, 2500);
                t.Tone(0.02, len - 0.02, 380, 760, Waveform.Square, 0.35, new Envelope(0.01, 0.25, 0.06));
                return true;
            case "boomBreak":
            case "game_2":
                Explosion(t, len);
                return true;
            case "boomEat":
                // the bomb fizzles out harmlessly: a pop and a small rising sparkle
                t.Tone(0, 0.12, 300, 120, Waveform.Sine, 0.7, Envelope.Pluck(0.04));
                t.Noise(0, 0.1, 0.3, Envelope.Pluck(0.03), 4000, 1500, 300);
                t.Bell(0.1, len - 0.1, Track.Midi(84), 0.3, 0.08);
                t.Bell(0.16, len - 0.16, Track.Midi(88), 0.25, 0.08);
                return true;
            case "appear":
                t.Bell(0, len, Track.Midi(88), 0.5, 0.12, 2.76, 0.15);
                t.Bell(0.07, len - 0.07, Track.Midi(93), 0.4, 0.12, 2.0, 0.15);
                return true;
            case "ReliveCountdown":
            case "score":
            case "game_15":
                Tick(t, 0, len, 1900, 0.6);
                return true;
            case "Countdown":
                // tick-tock, twice a second, the ticks brighter
                for (int i = 0; i * 0.5 + 0.14 <= len; i++)
                {
                    Tick(t, i * 0.5, 0.14, i % 2 == 0 ? 2100 : 1500, 0.7);
                }
                return true;
            case "RocketsFlight":
                // a whoosh that rises and passes
                t.Noise(0, len, 0.5, new Envelope(0.15, double.PositiveInfinity, 0.35), 500, 6000, 250);
                t.Tone(0, len, 180, 1100, Waveform.Saw, 0.18, new Envelope(0.1, double.PositiveInfinity, 0.3));
                return true;
            case "dialog":
            case "system_2":
                // a soft closing blip: down a fifth
                t.Tone(0, len * 0.45, 990, 990, Waveform.Sine, 0.5, Envelope.Pluck(0.05));
                t.Tone(len * 0.35, len * 0.65, 660, 660, Waveform.Sine, 0.5, Envelope.Pluck(0.06));
                return true;

            // ---- the slide-drop interface ----
            case "system_1":
                // a popup opens: up a fifth with a breath
                t.Tone(0, len * 0.45, 660, 660, Waveform.Sine, 0.5, Envelope.Pluck(0.05));
                t.Tone(len * 0.3, len * 0.7, 990, 990, Waveform.Sine, 0.5, Envelope.Pluck(0.07));
                t.Noise(0, len, 0.08, new Envelope(0.04, 0.08, 0.05), 1500, 5000, 400);
                return true;
            case "system_3":
                t.Tone(0, len, 1500, 1500, Waveform.Sine, 0.5, Envelope.Pluck(0.03));
                t.Tone(0.03, len - 0.03, 2000, 2000, Waveform.Sine, 0.3, Envelope.Pluck(0.03));
                return true;

            // ---- the slide-drop board ----
            case "game_0":
                // refused: a dull double bump
                t.Tone(0, 0.09, 180, 150, Waveform.Triangle, 0.7, Envelope.Pluck(0.04));
                t.Tone(0.09, len - 0.09, 150, 120, Waveform.Triangle, 0.6, Envelope.Pluck(0.04));
                return true;
            case "game_1":
                // a row breaks up: wooden crunch and a sparkle
                t.Noise(0, len * 0.6, 0.5, Envelope.Pluck(0.08), 4000, 900, 150);
                t.Tone(0, len * 0.5, 300, 150, Waveform.Triangle, 0.4, Envelope.Pluck(0.07));
                t.Bell(0.06, len - 0.06, Track.Midi(84), 0.25, 0.1);
                t.Bell(0.12, len - 0.12, Track.Midi(91), 0.2, 0.1);
                return true;
            case "game_3":
            case "game_12":
                Praise(t, len, name == "game_3" ? [79, 83, 86] : [76, 83]);
                return true;
            case "game_4":
                t.Bell(0, len, Track.Midi(81), 0.4, 0.08);
                return true;
            case "game_5":
                // stone takes a hit: a stony clink with inharmonic partials
                t.Noise(0, 0.04, 0.4, Envelope.Pluck(0.01), 8000, 3000, 1000);
                t.Tone(0, len, 1450, 1400, Waveform.Sine, 0.4, Envelope.Pluck(0.05));
                t.Tone(0, len, 2320, 2300, Waveform.Sine, 0.25, Envelope.Pluck(0.035));
                t.Tone(0, len, 430, 380, Waveform.Triangle, 0.4, Envelope.Pluck(0.06));
                return true;
            case "game_6":
                // a wooden bar set down
                t.Tone(0, len, 480, 300, Waveform.Sine, 0.7, Envelope.Pluck(0.04));
                t.Noise(0, 0.03, 0.2, Envelope.Pluck(0.008), 4000, 2000, 600);
                return true;
            case "game_7":
                // an explosive bar set down: knock and a short fizz
                t.Tone(0, len * 0.6, 420, 260, Waveform.Sine, 0.6, Envelope.Pluck(0.04));
                t.Noise(0.03, len - 0.03, 0.3, new Envelope(0.01, 0.06, 0.04), 9000, 6000, 2500);
                return true;
            case "game_8":
                // a stone bar set down: heavy and low
                t.Tone(0, len, 220, 120, Waveform.Triangle, 0.7, Envelope.Pluck(0.06));
                t.Noise(0, 0.06, 0.35, Envelope.Pluck(0.02), 2500, 800, 100);
                return true;
            case "game_9":
                // restart: a quick rising sweep
                t.Tone(0, len, 300, 1200, Waveform.Triangle, 0.5, new Envelope(0.02, 0.3, 0.1));
                t.Noise(0, len, 0.1, new Envelope(0.05, 0.2, 0.1), 800, 6000, 300);
                return true;
            case "game_10":
                Arpeggio(t, len, [60, 64, 67, 72], 0.12);
                return true;
            case "game_11":
                t.Tone(0, 0.45, Track.Midi(69), Track.Midi(69), Waveform.Triangle, 0.5, new Envelope(0.01, 0.25, 0.08));
                t.Tone(0.28, 0.45, Track.Midi(65), Track.Midi(65), Waveform.Triangle, 0.5, new Envelope(0.01, 0.25, 0.08));
                t.Tone(0.56, len - 0.56, Track.Midi(62), Track.Midi(61.6), Waveform.Triangle, 0.6, new Envelope(0.01, 0.3, 0.15), 0.12);
                return true;
            case "game_13":
                // a new record: fanfare and a shimmer
                Arpeggio(t, 0.9, [67, 72, 76, 79, 84], 0.1);
                for (int i = 0; i < 6; i++)
                {
                    t.Bell(0.55 + i * 0.06, len - 0.55 - i * 0.06, Track.Midi(i % 2 == 0 ? 88 : 91), 0.18, 0.12);
                }
                return true;
            case "game_14":
                t.Tone(0, len, 900, 350, Waveform.Triangle, 0.45, new Envelope(0.01, 0.15, 0.08));
                t.Noise(0, len, 0.12, new Envelope(0.02, 0.12, 0.08), 5000, 900, 300);
                return true;
            case "game_16":
            case "game_17":
                {
                    // a magnet earned: a rising shimmer
                    int root = name == "game_16" ? 76 : 79;
                    for (int i = 0; i < 6; i++)
                    {
                        t.Bell(i * 0.05, len - i * 0.05, Track.Midi(root + i * 2), 0.25, 0.12, 3.0, 0.12);
                    }
                    return true;
                }
            case "game_18":
                // the magnet charges: a hum rising with a tremble
                t.Tone(0, len, 110, 330, Waveform.Saw, 0.35, new Envelope(0.08, double.PositiveInfinity, 0.12), 0.3);
                t.Tone(0, len, 220, 660, Waveform.Sine, 0.2, new Envelope(0.1, double.PositiveInfinity, 0.12));
                return true;
            case "game_19":
                // an electric zap
                t.Noise(0, len, 0.4, new Envelope(0.005, 0.12, 0.05), 9000, 3000, 1200);
                t.Tone(0, len, 1800, 600, Waveform.Square, 0.25, new Envelope(0.005, 0.1, 0.05), 1.5);
                return true;
            case "game_20":
                t.Noise(0, len, 0.4, new Envelope(0.1, double.PositiveInfinity, 0.2), 600, 3500, 200);
                t.Tone(0, len, 200, 500, Waveform.Triangle, 0.3, new Envelope(0.1, double.PositiveInfinity, 0.2));
                return true;
            case "game_21":
                // the pulled bars drop: a few clattering knocks
                for (int i = 0; i < 3; i++)
                {
                    t.Tone(i * 0.08, len - i * 0.08, 420 - i * 60, 260 - i * 40, Waveform.Sine, 0.5, Envelope.Pluck(0.04));
                }
                t.Noise(0, 0.2, 0.2, Envelope.Pluck(0.05), 3000, 1200, 300);
                return true;
            case "game_22":
                // the hammer strikes: a hard bang and a thud
                t.Noise(0, len, 0.6, Envelope.Pluck(0.05), 7000, 900, 100);
                t.Tone(0, len, 160, 55, Waveform.Sine, 0.8, Envelope.Pluck(0.09));
                t.Tone(0, 0.08, 1200, 800, Waveform.Square, 0.2, Envelope.Pluck(0.015));
                return true;
        }
        return false;
    }

    /// <summary>Praise: bell notes one after another, each ringing on.</summary>
    private static void Praise(Track t, double len, int[] notes)
    {
        for (int i = 0; i < notes.Length; i++)
        {
            double start = i * 0.08;
            t.Bell(start, len - start, Track.Midi(notes[i]), 0.45, 0.16 + 0.04 * i, 2.0, 0.12);
        }
    }

    private static void Arpeggio(Track t, double len, int[] notes, double step)
    {
        for (int i = 0; i < notes.Length; i++)
        {
            double start = i * step;
            bool last = i == notes.Length - 1;
            var env = last ? new Envelope(0.005, 0.3, 0.15) : Envelope.Pluck(0.12);
            t.Tone(start, len - start, Track.Midi(notes[i]), Track.Midi(notes[i]), Waveform.Triangle, 0.4, env);
            t.Tone(start, len - start, Track.Midi(notes[i] + 12), Track.Midi(notes[i] + 12), Waveform.Sine, 0.12, env);
        }
    }

    /// <summary>A noisy explosion: a wide burst darkening as it fades, a low thump and a crackle.</summary>
    private static void Explosion(Track t, double len)
    {
        t.Noise(0, len, 0.9, new Envelope(0.004, len / 4, 0.1), 6000, 250, 30);
        t.Tone(0, len * 0.7, 110, 38, Waveform.Sine, 0.6, new Envelope(0.004, 0.16, 0.1));
        t.Noise(0.05, len * 0.5, 0.25, new Envelope(0.01, 0.1, 0.05), 9000, 4000, 2000);
    }

    /// <summary>A clock tick: a bright click with a short woody body.</summary>
    private static void Tick(Track t, double start, double len, double freq, double amp)
    {
        t.Noise(start, Math.Min(len, 0.025), amp * 0.5, Envelope.Pluck(0.006), 9000, 6000, 2000);
        t.Tone(start, len, freq, freq * 0.97, Waveform.Sine, amp, new Envelope(0.002, 0.022, 0.02));
    }

    private static uint Seed(string name)
    {
        uint h = 2166136261;
        foreach (char c in name)
        {
            h = (h ^ c) * 16777619;
        }
        return h == 0 ? 1 : h;
    }

    /// <summary>The two music loops.</summary>
    private static class Music
    {
        /// <summary>
        /// The background loop: eight bars at 100 beats a minute over C, A minor, F and G, with a
        /// soft pad, a plucked bass, a pentatonic melody, a gentle kick and off-beat hats.
        /// </summary>
        /// <summary>How many parts a loop is made of (0: not a loop of ours).</summary>
        public static int Parts(string name) => name switch
        {
            SoundCatalog.MusicBg => 5,
            SoundCatalog.MusicContinue => 3,
            _ => 0,
        };

        public static void Render(string name, Track t, int part)
        {
            if (name == SoundCatalog.MusicBg)
            {
                Background(t, part);
            }
            else
            {
                Continue(t, part);
            }
        }

        /// <param name="part">0 and 1: the pad (first and second half); 2: bass; 3: melody; 4: drums.</param>
        public static void Background(Track t, int part)
        {
            double beat = t.Length / 32.0;
            double eighth = beat / 2;
            int[][] chords = [[60, 64, 67], [57, 60, 64], [53, 57, 60], [55, 59, 62]];
            int[] roots = [48, 45, 41, 43];
            for (int c = 0; c < 4; c++)
            {
                double at = c * 8 * beat;
                if (part == c / 2)
                {
                    foreach (var n in chords[c])
                    {
                        double f = Track.Midi(n);
                        t.Tone(at, 8 * beat + 0.5, f, f, Waveform.Triangle, 0.09, Envelope.Pad(0.5, 0.7), 0.04);
                    }
                }
                if (part == 2)
                {
                    for (int b = 0; b < 8; b++)
                    {
                        int note = roots[c] + (b % 4 == 2 ? 7 : 0);
                        t.Tone(at + b * beat, beat * 0.95, Track.Midi(note), Track.Midi(note), Waveform.Triangle, 0.22, Envelope.Pluck(0.22));
                    }
                }
            }
            if (part == 4)
            {
                for (int b = 0; b < 32; b++)
                {
                    if (b % 2 == 0)
                    {
                        t.Tone(b * beat, 0.18, 120, 45, Waveform.Sine, 0.28, new Envelope(0.003, 0.06, 0.05));
                    }
                    t.Noise(b * beat + eighth, 0.05, 0.05, Envelope.Pluck(0.012), 10000, 9000, 6000);
                }
            }
            if (part != 3)
            {
                return;
            }
            // melody: a fixed pentatonic phrase, chord tones on the strong beats
            int[] melody =
            [
                76, -1, 79, 76, 74, -1, 72, -1,   79, -1, 81, 79, 76, -1, -1, -1,
                72, -1, 76, 72, 69, -1, 72, 74,   76, -1, 74, -1, 72, -1, -1, -1,
                69, -1, 72, 69, 67, -1, 69, 72,   74, -1, 72, -1, 69, -1, -1, -1,
                71, -1, 74, 79, 77, -1, 74, -1,   79, -1, 77, 74, 71, -1, 74, -1,
            ];
            for (int i = 0; i < melody.Length; i++)
            {
                if (melody[i] < 0)
                {
                    continue;
                }
                int hold = 1;
                while (i + hold < melody.Length && melody[i + hold] < 0 && hold < 3)
                {
                    hold++;
                }
                double f = Track.Midi(melody[i]);
                double d = eighth * hold + 0.25;
                t.Tone(i * eighth, d, f, f, Waveform.Triangle, 0.16, new Envelope(0.006, 0.35, 0.08), 0.08);
            }
        }

        /// <summary>
        /// The continue loop: four bars at 120 beats a minute over A minor, F, D minor and E, with
        /// a clock tick on every beat, a heartbeat bass and a restless ostinato.
        /// </summary>
        /// <param name="part">0: the pad; 1: the ostinato; 2: heartbeat and ticks.</param>
        public static void Continue(Track t, int part)
        {
            double beat = t.Length / 16.0;
            int[][] chords = [[57, 60, 64], [53, 57, 60], [50, 53, 57], [52, 56, 59]];
            int[][] ostinato = [[69, 72, 76, 72], [69, 72, 77, 72], [69, 74, 77, 74], [68, 71, 76, 71]];
            for (int c = 0; c < 4; c++)
            {
                double at = c * 4 * beat;
                for (int k = 0; k < chords[c].Length && part == 0; k++)
                {
                    double f = Track.Midi(chords[c][k]);
                    t.Tone(at, 4 * beat + 0.3, f, f, Waveform.Triangle, 0.07, Envelope.Pad(0.25, 0.4));
                }
                for (int e = 0; e < 8 && part == 1; e++)
                {
                    double f = Track.Midi(ostinato[c][e % 4]);
                    t.Tone(at + e * beat / 2, beat / 2 + 0.08, f, f, Waveform.Triangle, 0.12, Envelope.Pluck(0.09));
                }
                for (int b = 0; b < 4 && part == 2; b++)
                {
                    double bt = at + b * beat;
                    double root = Track.Midi(chords[c][0] - 12);
                    t.Tone(bt, 0.16, root * 1.5, root, Waveform.Sine, 0.3, new Envelope(0.003, 0.06, 0.04));
                    t.Tone(bt + 0.17, 0.14, root * 1.4, root, Waveform.Sine, 0.2, new Envelope(0.003, 0.05, 0.04));
                    Tick(t, bt, 0.08, b % 2 == 0 ? 2000 : 1600, 0.12);
                }
            }
        }
    }
}
