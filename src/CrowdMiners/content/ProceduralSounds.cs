using CodeBase.Sounds;

namespace CodeBase.Content
{
    /// <summary>
    /// Every sound of the game, synthesized: short effects and one looping music track. Each clip says
    /// how many copies of it may sound at once and how soon it may start again, so a crowd digging at
    /// once stays a rhythm instead of a roar.
    /// </summary>
    public static class ProceduralSounds
    {
        // Music: 8 bars of 4/4 at 120 beats a minute, C – Am – F – G, two bars each.
        private const float Beat = 0.5f;
        private const int Bars = 8;
        private static readonly int[][] Chords =
        {
            new[] { 48, 60, 64, 67 }, // C: bass C3, then C4 E4 G4
            new[] { 45, 57, 60, 64 }, // Am
            new[] { 41, 53, 57, 60 }, // F
            new[] { 43, 55, 59, 62 }, // G
        };

        public static AudioClip[] Make()
        {
            var clips = new AudioClip[Enum.GetValues<SoundId>().Length];
            clips[(int)SoundId.GateGood] = GateGood();
            clips[(int)SoundId.GateBad] = GateBad();
            clips[(int)SoundId.PickaxeHit] = PickaxeHit();
            clips[(int)SoundId.BlockBreak] = BlockBreak();
            clips[(int)SoundId.OrePartLanded] = OrePartLanded();
            clips[(int)SoundId.MinerLost] = MinerLost();
            clips[(int)SoundId.CoinCountUp] = CoinCountUp();
            clips[(int)SoundId.ButtonPress] = ButtonPress();
            clips[(int)SoundId.Purchase] = Purchase();
            clips[(int)SoundId.NotEnoughCoins] = NotEnoughCoins();
            clips[(int)SoundId.VictoryJingle] = VictoryJingle();
            clips[(int)SoundId.DefeatJingle] = DefeatJingle();
            clips[(int)SoundId.Music] = Music();
            return clips;
        }

        public static float Midi(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);

        /// <summary>A bright rising arpeggio: C6 E6 G6 C7 in square and triangle.</summary>
        private static AudioClip GateGood()
        {
            var b = new SynthBuffer(0.45f);
            int[] notes = { 84, 88, 91, 96 };
            for (int i = 0; i < notes.Length; i++)
            {
                float t = i * 0.055f;
                b.Note(t, 0.05f, Midi(notes[i]), Waveform.Square, new Envelope(0.002f, 0.08f, 0.3f, 0.06f), 0.35f);
                b.Note(t, 0.05f, Midi(notes[i] - 12), Waveform.Triangle, new Envelope(0.002f, 0.1f, 0.3f, 0.06f), 0.5f);
            }
            return b.ToClip("GateGood", 0.8f, voices: 2, minInterval: 0.05f);
        }

        /// <summary>A falling "wah-wah": two low-passed saw notes sliding down a semitone each.</summary>
        private static AudioClip GateBad()
        {
            var b = new SynthBuffer(0.55f);
            b.Note(0f, 0.16f, Midi(62), Midi(61), Waveform.Saw, new Envelope(0.01f, 0.2f, 0.6f, 0.05f), 0.5f);
            b.Note(0.2f, 0.22f, Midi(58), Midi(55), Waveform.Saw, new Envelope(0.01f, 0.3f, 0.6f, 0.06f), 0.5f);
            b.Filter(FilterKind.LowPass, 1400f, 0.9f);
            return b.ToClip("GateBad", 0.75f, voices: 2, minInterval: 0.05f);
        }

        /// <summary>
        /// A metal tink on stone: three inharmonic sine partials (1, 2.76, 5.4 × 1.5 kHz, as a struck
        /// bar rings) with fast decays over a short high-passed noise click.
        /// </summary>
        private static AudioClip PickaxeHit()
        {
            var b = new SynthBuffer(0.2f);
            const float f = 1500f;
            b.Note(0f, 0f, f, Waveform.Sine, Envelope.Strike(0.045f), 0.6f);
            b.Note(0f, 0f, f * 2.76f, Waveform.Sine, Envelope.Strike(0.025f), 0.3f);
            b.Note(0f, 0f, f * 5.4f, Waveform.Sine, Envelope.Strike(0.012f), 0.15f);
            b.Noise(0f, 0f, FilterKind.HighPass, 3000f, 3000f, 0.7f, Envelope.Strike(0.006f), 0.7f);
            return b.ToClip("PickaxeHit", 0.55f, voices: 4, minInterval: 0.035f);
        }

        /// <summary>A crunch: noise through a low-pass closing from 4 kHz to 250 Hz, over a sine thump falling 120 → 45 Hz.</summary>
        private static AudioClip BlockBreak()
        {
            var b = new SynthBuffer(0.45f);
            b.Noise(0f, 0.18f, FilterKind.LowPass, 4000f, 250f, 0.8f, new Envelope(0.002f, 0.12f, 0.2f, 0.06f), 1f);
            b.Note(0f, 0.12f, 120f, 45f, Waveform.Sine, new Envelope(0.002f, 0.08f, 0.3f, 0.04f), 0.9f);
            return b.ToClip("BlockBreak", 0.8f, voices: 3, minInterval: 0.06f);
        }

        /// <summary>A clunk into a wooden cart: a sine 240 → 150 Hz and band-passed noise at 900 Hz, both struck.</summary>
        private static AudioClip OrePartLanded()
        {
            var b = new SynthBuffer(0.2f);
            b.Note(0f, 0.04f, 240f, 150f, Waveform.Sine, Envelope.Strike(0.04f), 0.8f);
            b.Noise(0f, 0f, FilterKind.BandPass, 900f, 900f, 1.5f, Envelope.Strike(0.02f), 1.2f);
            return b.ToClip("OrePartLanded", 0.5f, voices: 3, minInterval: 0.05f);
        }

        /// <summary>A short "oof": a square falling 440 → 160 Hz, low-passed.</summary>
        private static AudioClip MinerLost()
        {
            var b = new SynthBuffer(0.3f);
            b.Note(0f, 0.16f, 440f, 160f, Waveform.Square, new Envelope(0.005f, 0.1f, 0.5f, 0.04f), 0.6f);
            b.Filter(FilterKind.LowPass, 1800f, 0.7f);
            return b.ToClip("MinerLost", 0.5f, voices: 3, minInterval: 0.07f);
        }

        /// <summary>Coins counted up: eight two-tone square blips (B5 then E6), each a semitone above the last, 70 ms apart.</summary>
        private static AudioClip CoinCountUp()
        {
            var b = new SynthBuffer(0.8f);
            for (int i = 0; i < 8; i++)
            {
                float t = i * 0.07f;
                b.Note(t, 0.025f, Midi(83 + i), Waveform.Square, new Envelope(0.001f, 0.03f, 0.5f, 0.01f), 0.3f);
                b.Note(t + 0.025f, 0.03f, Midi(88 + i), Waveform.Square, new Envelope(0.001f, 0.06f, 0.3f, 0.03f), 0.3f);
            }
            return b.ToClip("CoinCountUp", 0.6f, voices: 3);
        }

        /// <summary>A soft click: a sine at 900 Hz falling to 700 Hz over 40 ms, with a tick of high-passed noise.</summary>
        private static AudioClip ButtonPress()
        {
            var b = new SynthBuffer(0.1f);
            b.Note(0f, 0.01f, 900f, 700f, Waveform.Sine, Envelope.Strike(0.02f), 0.8f);
            b.Noise(0f, 0f, FilterKind.HighPass, 4000f, 4000f, 0.7f, Envelope.Strike(0.003f), 0.4f);
            return b.ToClip("ButtonPress", 0.5f, voices: 2, minInterval: 0.04f);
        }

        /// <summary>A cash-register ding: E6 then A6 in triangle with a sine an octave up, ringing out.</summary>
        private static AudioClip Purchase()
        {
            var b = new SynthBuffer(0.7f);
            b.Note(0f, 0.06f, Midi(88), Waveform.Triangle, Envelope.Strike(0.12f), 0.6f);
            b.Note(0.08f, 0.3f, Midi(93), Waveform.Triangle, new Envelope(0.002f, 0.15f, 0.3f, 0.12f), 0.6f);
            b.Note(0.08f, 0.3f, Midi(105), Waveform.Sine, new Envelope(0.002f, 0.1f, 0.1f, 0.1f), 0.25f);
            return b.ToClip("Purchase", 0.7f, voices: 2);
        }

        /// <summary>A low buzz twice: a low-passed square at 150 Hz, two pulses of 90 ms.</summary>
        private static AudioClip NotEnoughCoins()
        {
            var b = new SynthBuffer(0.35f);
            b.Note(0f, 0.09f, 150f, Waveform.Square, new Envelope(0.003f, 0.1f, 0.8f, 0.015f), 0.6f);
            b.Note(0.14f, 0.09f, 140f, Waveform.Square, new Envelope(0.003f, 0.1f, 0.8f, 0.015f), 0.6f);
            b.Filter(FilterKind.LowPass, 900f, 0.8f);
            return b.ToClip("NotEnoughCoins", 0.6f, voices: 1, minInterval: 0.15f);
        }

        /// <summary>A fanfare: G4 C5 E5 G5 then a held C6 chord, square lead over triangle harmony and bass.</summary>
        private static AudioClip VictoryJingle()
        {
            var b = new SynthBuffer(2.0f);
            int[] lead = { 67, 72, 76, 79 };
            for (int i = 0; i < lead.Length; i++)
            {
                float t = i * 0.13f;
                b.Note(t, 0.1f, Midi(lead[i]), Waveform.Square, new Envelope(0.004f, 0.1f, 0.6f, 0.04f), 0.28f);
                b.Note(t, 0.1f, Midi(lead[i] - 12), Waveform.Triangle, new Envelope(0.004f, 0.1f, 0.6f, 0.04f), 0.4f);
            }
            const float end = 0.56f;
            b.Note(end, 0.9f, Midi(84), Midi(84), Waveform.Square, new Envelope(0.006f, 0.3f, 0.5f, 0.2f), 0.25f, 5.5f, 0.006f);
            foreach (int n in new[] { 72, 76, 79 }) b.Note(end, 0.9f, Midi(n), Waveform.Triangle, new Envelope(0.006f, 0.4f, 0.5f, 0.2f), 0.3f);
            b.Note(end, 0.9f, Midi(48), Waveform.Triangle, new Envelope(0.006f, 0.5f, 0.6f, 0.2f), 0.5f);
            b.Filter(FilterKind.LowPass, 6000f, 0.7f);
            return b.ToClip("VictoryJingle", 0.75f);
        }

        /// <summary>A sad slide: G4 F♯4 F4 down to a wobbling E4, low-passed saw over a triangle bass.</summary>
        private static AudioClip DefeatJingle()
        {
            var b = new SynthBuffer(2.0f);
            int[] notes = { 67, 66, 65 };
            for (int i = 0; i < notes.Length; i++)
                b.Note(i * 0.32f, 0.26f, Midi(notes[i]), Waveform.Saw, new Envelope(0.02f, 0.3f, 0.7f, 0.05f), 0.4f);
            b.Note(0.96f, 0.7f, Midi(64), Midi(63), Waveform.Saw, new Envelope(0.02f, 0.5f, 0.7f, 0.15f), 0.4f, 6f, 0.015f);
            b.Note(0f, 1.6f, Midi(40), Midi(40), Waveform.Triangle, new Envelope(0.02f, 1f, 0.5f, 0.2f), 0.4f);
            b.Filter(FilterKind.LowPass, 1600f, 0.8f);
            return b.ToClip("DefeatJingle", 0.7f);
        }

        /// <summary>
        /// The loop: a triangle bass on eighths (root, then its octave), a soft low-passed square pad on
        /// the chord, a triangle arpeggio up the chord on eighths, a sine kick on 1 and 3, a band-passed
        /// noise snare on 2 and 4 and high-passed noise hats between. Notes that ring past the end sound
        /// at the start, so the loop has no seam.
        /// </summary>
        private static AudioClip Music()
        {
            var b = new SynthBuffer(Bars * 4 * Beat, loop: true);
            var pad = new SynthBuffer(Bars * 4 * Beat, loop: true);
            for (int bar = 0; bar < Bars; bar++)
            {
                var chord = Chords[bar / 2 % Chords.Length];
                float barStart = bar * 4 * Beat;
                pad.Note(barStart, 4 * Beat - 0.05f, Midi(chord[1]), Waveform.Square, new Envelope(0.08f, 0.8f, 0.6f, 0.1f), 0.08f);
                pad.Note(barStart, 4 * Beat - 0.05f, Midi(chord[2]), Waveform.Square, new Envelope(0.08f, 0.8f, 0.6f, 0.1f), 0.08f);
                pad.Note(barStart, 4 * Beat - 0.05f, Midi(chord[3]), Waveform.Square, new Envelope(0.08f, 0.8f, 0.6f, 0.1f), 0.08f);
                int[] arp = { chord[1] + 12, chord[2] + 12, chord[3] + 12, chord[1] + 24, chord[3] + 12, chord[2] + 12, chord[1] + 12, chord[2] + 12 };
                for (int e = 0; e < 8; e++)
                {
                    float t = barStart + e * Beat / 2;
                    b.Note(t, Beat / 2 - 0.04f, Midi(e % 2 == 0 ? chord[0] : chord[0] + 12), Waveform.Triangle, new Envelope(0.005f, 0.15f, 0.5f, 0.03f), 0.45f);
                    b.Note(t, 0.06f, Midi(arp[e]), Waveform.Triangle, new Envelope(0.003f, 0.1f, 0.2f, 0.06f), 0.16f);
                }
                for (int beat = 0; beat < 4; beat++)
                {
                    float t = barStart + beat * Beat;
                    if (beat % 2 == 0) b.Note(t, 0.08f, 120f, 45f, Waveform.Sine, new Envelope(0.002f, 0.09f, 0f, 0.05f), 0.7f);
                    else b.Noise(t, 0.02f, FilterKind.BandPass, 1800f, 1800f, 0.8f, Envelope.Strike(0.06f), 0.35f);
                    b.Noise(t + Beat / 2, 0f, FilterKind.HighPass, 7000f, 7000f, 0.7f, Envelope.Strike(0.02f), 0.15f);
                }
            }
            pad.Filter(FilterKind.LowPass, 1200f, 0.7f);
            b.Mix(pad);
            return b.ToClip("Music", 0.5f);
        }
    }
}
