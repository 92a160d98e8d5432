using OneGun.Engine;

namespace OneGun.Game;

/// <summary>
/// The game's sound bank and music as synthesiser recipes: one recipe per game event, each with what it
/// should sound like. Nothing here is a file: the host renders the recipes once at start. Lengths are
/// seconds, pitches hertz (or MIDI note numbers through <see cref="Synth.NoteHz"/>), and each recipe's
/// loudness is how loud it sounds (its gated RMS: shots loudest, interface sounds well below), never above a ceiling.
/// </summary>
public static class SoundDesign
{
    /// <summary>The player's sniper aims this long after a lock before it fires (the charge lasts as long).</summary>
    public const float SniperAimSeconds = Tuning.SniperFireRate / WeaponManager.PLAYER_FIRE_RATE_FACTOR;

    /// <summary>Speed of the play loop in each arena (index by arena): a different key and tempo each.</summary>
    public static readonly double[] PlayLoopRates = [1.0, Semitones(2), Semitones(-2), Semitones(3), Semitones(-3)];

    private static double Semitones(int n) => Math.Pow(2.0, n / 12.0);

    private static float Hz(float midi) => Synth.NoteHz(midi);

    // ----- small builders: a noise burst, a tone, a note, a shot's click and body

    /// <summary>A shot's click: a few milliseconds of bright noise, the hard edge every speaker can play.</summary>
    private static Voice Click(float start, float cutoff, float gain, int seed) =>
        Noise(start, 0.012f, 0.0025f, FilterKind.HighPass, cutoff, gain, attack: 0.0002f, seed: seed);

    /// <summary>A shot's body: a saturated triangle falling through the mid range, the punch that is heard as
    /// loudness on a small speaker (where the low thump under it is not).</summary>
    private static Voice Body(float start, float length, float hz, float hzEnd, float gain, float decay) =>
        Tone(Osc.Triangle, start, length, hz, gain, decay: decay, hzEnd: hzEnd, glide: length / 3f, attack: 0.0008f, drive: 3f);

    private static Voice Noise(float start, float length, float decay, FilterKind filter, float cutoff, float gain,
        float cutoffEnd = 0f, float q = 0.707f, float attack = 0.0005f, int seed = 1, float grain = 0f) => new()
    {
        Wave = Osc.Noise, Start = start, Length = length, Decay = decay, Filter = filter, Cutoff = cutoff,
        CutoffEnd = cutoffEnd, Resonance = q, Gain = gain, Attack = attack, Seed = seed, Pitch = grain,
    };

    private static Voice Tone(Osc wave, float start, float length, float hz, float gain, float decay = float.PositiveInfinity,
        float hzEnd = 0f, float glide = 0f, float attack = 0.002f, float drive = 0f, float release = 0.01f) => new()
    {
        Wave = wave, Start = start, Length = length, Pitch = hz, PitchEnd = hzEnd, Glide = glide, Gain = gain,
        Decay = decay, Attack = attack, Drive = drive, Release = release,
    };

    private static Voice Note(Osc wave, float start, float length, float midi, float gain, float decay = float.PositiveInfinity,
        float attack = 0.004f, float release = 0.04f, FilterKind filter = FilterKind.None, float cutoff = 2000f,
        float cutoffEnd = 0f, float q = 0.707f, float duty = 0.5f) => new()
    {
        Wave = wave, Start = start, Length = length, Pitch = Hz(midi), Gain = gain, Decay = decay, Attack = attack,
        Release = release, Filter = filter, Cutoff = cutoff, CutoffEnd = cutoffEnd, Resonance = q, Duty = duty,
    };

    /// <summary>The loudest any one-shot's sample may be, whatever its loudness asks.</summary>
    public const float Ceiling = 0.95f;

    /// <summary>Wet share of the small room given to the sounds heard in the arena (shots, hits, blows, deaths).</summary>
    public const float ArenaRoom = 0.22f;

    /// <summary>The moments the music ducks under: the player's death and the result jingles.</summary>
    public static readonly string[] BigMoments = [SoundNames.DEATH_PLAYER, SoundNames.RESULT_ROUND, SoundNames.RESULT_WON, SoundNames.RESULT_FAILED];

    /// <summary>A one-shot levelled by its loudness (gated RMS, dB below full scale: shots near -14,
    /// banners and jingles -16 to -17, interface ticks near -21), never above <see cref="Ceiling"/>.</summary>
    private static SoundRecipe R(string name, string description, float length, float loudness, params Voice[] voices) =>
        new(name, description, length, Ceiling, voices) { Loudness = loudness };

    /// <summary>A one-shot heard in the arena: levelled as <see cref="R"/>, in the arena's small room.</summary>
    private static SoundRecipe InRoom(string name, string description, float length, float loudness, params Voice[] voices) =>
        R(name, description, length, loudness, voices) with { Room = ArenaRoom };

    /// <summary>Every effect of the bank, one per game event.</summary>
    public static IReadOnlyList<SoundRecipe> Effects() =>
    [
        // Each shot in three layers: a click (the first few milliseconds, what says "gun" on any speaker), a
        // body (a saturated mid-range punch with a short burst of band noise), and a tail (low rumble, then
        // the arena's room), so no shot is only hiss and none only a thump a laptop cannot play.
        InRoom(SoundNames.SHOT_PISTOL, "pistol: a dry crack, a punchy mid-range bark over a short low thump, a small room tail", 0.5f, -14f,
            Click(0f, 2400f, 0.55f, seed: 1),
            Body(0f, 0.1f, 520f, 170f, 0.75f, decay: 0.03f),
            Noise(0f, 0.12f, 0.018f, FilterKind.BandPass, 2200f, 0.55f, cutoffEnd: 1000f, q: 0.9f, seed: 2),
            Tone(Osc.Sine, 0f, 0.18f, 180f, 0.8f, decay: 0.05f, hzEnd: 55f, glide: 0.03f, drive: 1.5f),
            Noise(0.004f, 0.3f, 0.08f, FilterKind.LowPass, 900f, 0.3f, cutoffEnd: 300f, attack: 0.005f, seed: 3)),

        InRoom(SoundNames.SHOT_RIFLE, "rifle: a tight, punchy round short enough to rattle at the automatic's rate", 0.32f, -15f,
            Click(0f, 3000f, 0.5f, seed: 4),
            Body(0f, 0.07f, 620f, 220f, 0.7f, decay: 0.022f),
            Noise(0f, 0.09f, 0.014f, FilterKind.BandPass, 2000f, 0.5f, cutoffEnd: 900f, q: 1.2f, seed: 5),
            new Voice { Wave = Osc.Square, Length = 0.12f, Pitch = 140f, PitchEnd = 60f, Glide = 0.02f, Decay = 0.03f,
                Filter = FilterKind.LowPass, Cutoff = 1200f, Drive = 2f, Gain = 0.55f }),

        InRoom(SoundNames.SHOT_SHOTGUN, "shotgun: a heavy blast, a wide low boom and a broad roar, then the pump's two clicks", 0.75f, -13f,
            Click(0f, 1800f, 0.6f, seed: 6),
            Body(0f, 0.16f, 380f, 110f, 0.8f, decay: 0.05f),
            Noise(0f, 0.3f, 0.06f, FilterKind.LowPass, 3000f, 0.7f, cutoffEnd: 400f, seed: 7),
            Tone(Osc.Sine, 0f, 0.45f, 95f, 1.0f, decay: 0.15f, hzEnd: 38f, glide: 0.06f, drive: 2f),
            Noise(0.01f, 0.4f, 0.16f, FilterKind.LowPass, 250f, 0.5f, attack: 0.02f, seed: 8),
            Noise(0.42f, 0.03f, 0.008f, FilterKind.BandPass, 1900f, 0.25f, q: 4f, seed: 9),
            Noise(0.52f, 0.03f, 0.008f, FilterKind.BandPass, 2400f, 0.3f, q: 4f, seed: 10)),

        R(SoundNames.SNIPER_CHARGE, "sniper locking on: a rising, brightening whine with a quick flutter, ending in a tick", SniperAimSeconds, -18f,
            new Voice { Wave = Osc.Saw, Length = SniperAimSeconds - 0.03f, Pitch = 220f, PitchEnd = 880f, Attack = 0.05f,
                Filter = FilterKind.LowPass, Cutoff = 600f, CutoffEnd = 5000f, Resonance = 3f, Vibrato = 14f, VibratoDepth = 0.25f, Gain = 0.45f },
            new Voice { Wave = Osc.Sine, Length = SniperAimSeconds - 0.03f, Pitch = 440f, PitchEnd = 1760f, Attack = 0.1f, Gain = 0.3f },
            Tone(Osc.Square, SniperAimSeconds - 0.05f, 0.04f, 2400f, 0.3f, decay: 0.01f)),

        InRoom(SoundNames.SHOT_SNIPER, "sniper: a sharp report with a supersonic snap and a long rolling echo", 0.9f, -14f,
            Click(0f, 3500f, 0.6f, seed: 11),
            Body(0f, 0.12f, 480f, 140f, 0.8f, decay: 0.035f),
            Noise(0f, 0.25f, 0.03f, FilterKind.BandPass, 2600f, 0.6f, cutoffEnd: 700f, q: 0.9f, seed: 12),
            Tone(Osc.Sine, 0f, 0.3f, 160f, 0.9f, decay: 0.08f, hzEnd: 45f, glide: 0.04f, drive: 2f),
            Noise(0.12f, 0.75f, 0.22f, FilterKind.LowPass, 1200f, 0.35f, cutoffEnd: 300f, attack: 0.01f, seed: 13),
            Noise(0.3f, 0.55f, 0.2f, FilterKind.BandPass, 800f, 0.18f, attack: 0.02f, seed: 14)),

        InRoom(SoundNames.IMPACT_BODY, "a bullet in a character: a dull, soft thud", 0.4f, -17f,
            Tone(Osc.Sine, 0f, 0.2f, 120f, 1.0f, decay: 0.05f, hzEnd: 60f, glide: 0.03f, drive: 1f),
            Noise(0f, 0.12f, 0.025f, FilterKind.LowPass, 1500f, 0.6f, cutoffEnd: 400f, seed: 15)),

        InRoom(SoundNames.IMPACT_WALL, "a bullet in a wall: a hard tick with a short ricochet whine", 0.42f, -19f,
            Noise(0f, 0.06f, 0.012f, FilterKind.BandPass, 3000f, 1.0f, q: 1.5f, seed: 16),
            new Voice { Wave = Osc.Sine, Start = 0.01f, Length = 0.22f, Pitch = 2600f, PitchEnd = 1700f, Attack = 0.003f, Decay = 0.07f,
                Vibrato = 30f, VibratoDepth = 0.3f, Gain = 0.3f },
            Noise(0f, 0.1f, 0.03f, FilterKind.LowPass, 600f, 0.4f, seed: 17)),

        R(SoundNames.WEAPON_PICKUP, "taking the gun: a metallic rack (slide back, slide home) and a bright two-note chime", 0.4f, -17f,
            Noise(0f, 0.04f, 0.01f, FilterKind.BandPass, 1800f, 0.8f, q: 3f, seed: 18),
            Noise(0.1f, 0.05f, 0.012f, FilterKind.BandPass, 2600f, 1.0f, q: 3f, seed: 19),
            Note(Osc.Triangle, 0.12f, 0.2f, 81f, 0.4f, decay: 0.06f),
            Note(Osc.Triangle, 0.17f, 0.22f, 88f, 0.35f, decay: 0.07f)),

        InRoom(SoundNames.WEAPON_LAND, "the dropped weapon landing: a heavy clunk with a short metallic rattle", 0.45f, -18f,
            Tone(Osc.Sine, 0f, 0.2f, 110f, 1.0f, decay: 0.05f, hzEnd: 70f, glide: 0.04f),
            Noise(0f, 0.1f, 0.02f, FilterKind.LowPass, 2500f, 0.7f, cutoffEnd: 500f, seed: 20),
            new Voice { Wave = Osc.Square, Start = 0.005f, Length = 0.2f, Pitch = 620f, Decay = 0.05f, Filter = FilterKind.BandPass,
                Cutoff = 620f, Resonance = 8f, Gain = 0.2f },
            Noise(0.08f, 0.04f, 0.01f, FilterKind.BandPass, 3200f, 0.3f, q: 5f, seed: 21)),

        InRoom(SoundNames.BLOW, "a close-combat blow: a short whoosh into a meaty smack", 0.42f, -14f,
            Noise(0f, 0.09f, float.PositiveInfinity, FilterKind.BandPass, 500f, 0.35f, cutoffEnd: 2500f, attack: 0.07f, seed: 22),
            Noise(0.08f, 0.12f, 0.025f, FilterKind.LowPass, 2000f, 1.0f, cutoffEnd: 600f, seed: 23),
            Tone(Osc.Sine, 0.08f, 0.16f, 150f, 1.0f, decay: 0.04f, hzEnd: 55f, glide: 0.03f, drive: 2f)),

        InRoom(SoundNames.DEATH_BOT, "a bot going down: a falling, buzzing 'bwow' and a soft body drop", 0.85f, -16f,
            new Voice { Wave = Osc.Saw, Length = 0.5f, Pitch = 420f, PitchEnd = 90f, Attack = 0.005f, Decay = 0.25f,
                Filter = FilterKind.LowPass, Cutoff = 2500f, CutoffEnd = 300f, Resonance = 2f, Vibrato = 9f, VibratoDepth = 0.5f, Gain = 0.6f },
            Tone(Osc.Sine, 0.45f, 0.22f, 90f, 0.8f, decay: 0.05f, hzEnd: 45f, glide: 0.03f),
            Noise(0.45f, 0.15f, 0.03f, FilterKind.LowPass, 500f, 0.4f, seed: 24)),

        InRoom(SoundNames.DEATH_PLAYER, "the player is struck down: a heavy thump and a low groaning 'ohh' that sinks away", 1.2f, -14f,
            Tone(Osc.Sine, 0f, 0.3f, 100f, 1.0f, decay: 0.08f, hzEnd: 40f, glide: 0.05f, drive: 2f),
            Noise(0f, 0.15f, 0.03f, FilterKind.LowPass, 1200f, 0.7f, cutoffEnd: 300f, seed: 26),
            new Voice { Wave = Osc.Saw, Start = 0.05f, Length = 0.9f, Pitch = 260f, PitchEnd = 90f, Attack = 0.03f, Decay = 0.4f,
                Filter = FilterKind.BandPass, Cutoff = 700f, CutoffEnd = 350f, Resonance = 3f, Vibrato = 6f, VibratoDepth = 0.4f, Gain = 0.6f },
            new Voice { Wave = Osc.Saw, Start = 0.05f, Length = 0.9f, Pitch = 263f, PitchEnd = 91f, Attack = 0.03f, Decay = 0.4f,
                Filter = FilterKind.BandPass, Cutoff = 900f, CutoffEnd = 400f, Resonance = 2f, Gain = 0.4f }),

        R(SoundNames.COUNTDOWN_BEEP, "a countdown beep: a clean, round tone", 0.18f, -18f,
            Tone(Osc.Sine, 0f, 0.17f, 880f, 1.0f, decay: 0.1f, attack: 0.004f),
            Tone(Osc.Triangle, 0f, 0.12f, 1760f, 0.2f, decay: 0.04f, attack: 0.004f)),

        R(SoundNames.COUNTDOWN_GO, "'go': an octave up from the beeps, brighter, ringing out", 0.6f, -17f,
            Note(Osc.Square, 0f, 0.58f, 88f, 0.4f, decay: 0.2f, filter: FilterKind.LowPass, cutoff: 4000f, duty: 0.25f),
            Tone(Osc.Sine, 0f, 0.58f, 1760f, 0.6f, decay: 0.25f),
            Tone(Osc.Sine, 0f, 0.58f, 880f, 0.4f, decay: 0.2f)),

        R(SoundNames.BANNER_GET_GUN, "banner 'get the gun': an eager rising three-note arpeggio", 0.5f, -17f,
            Note(Osc.Square, 0f, 0.2f, 72f, 0.5f, decay: 0.08f, filter: FilterKind.LowPass, cutoff: 3500f, duty: 0.25f),
            Note(Osc.Square, 0.12f, 0.2f, 76f, 0.5f, decay: 0.08f, filter: FilterKind.LowPass, cutoff: 3500f, duty: 0.25f),
            Note(Osc.Square, 0.24f, 0.26f, 79f, 0.55f, decay: 0.1f, filter: FilterKind.LowPass, cutoff: 3500f, duty: 0.25f)),

        R(SoundNames.BANNER_RUN, "banner 'run': an alarm, a falling two-tone warning sounded twice", 0.6f, -17f,
            Note(Osc.Saw, 0f, 0.14f, 76f, 0.5f, filter: FilterKind.BandPass, cutoff: 1600f, q: 1.5f, release: 0.02f),
            Note(Osc.Saw, 0.15f, 0.14f, 70f, 0.5f, filter: FilterKind.BandPass, cutoff: 1200f, q: 1.5f, release: 0.02f),
            Note(Osc.Saw, 0.3f, 0.14f, 76f, 0.5f, filter: FilterKind.BandPass, cutoff: 1600f, q: 1.5f, release: 0.02f),
            Note(Osc.Saw, 0.45f, 0.15f, 70f, 0.5f, filter: FilterKind.BandPass, cutoff: 1200f, q: 1.5f, release: 0.03f)),

        R(SoundNames.BANNER_SHOOT, "banner 'shoot them all': a bold power-up sweep landing on a high note", 0.55f, -17f,
            new Voice { Wave = Osc.Saw, Length = 0.3f, Pitch = 200f, PitchEnd = 800f, Filter = FilterKind.LowPass, Cutoff = 800f,
                CutoffEnd = 5000f, Resonance = 2f, Gain = 0.45f, Attack = 0.01f },
            Note(Osc.Square, 0.28f, 0.27f, 79f, 0.5f, decay: 0.09f, filter: FilterKind.LowPass, cutoff: 4000f, duty: 0.3f),
            Note(Osc.Triangle, 0.28f, 0.27f, 91f, 0.25f, decay: 0.07f)),

        R(SoundNames.BANNER_PRAISE, "praise for a kill: a bright, sparkling two-note ding", 0.45f, -18f,
            Note(Osc.Sine, 0f, 0.3f, 91f, 0.8f, decay: 0.1f),
            Note(Osc.Sine, 0.08f, 0.37f, 96f, 0.8f, decay: 0.12f),
            Note(Osc.Triangle, 0.08f, 0.2f, 103f, 0.2f, decay: 0.05f)),

        R(SoundNames.TIMER_TICK, "the timer's last three seconds: a crisp clock tick with a short high pip", 0.12f, -19f,
            Noise(0f, 0.02f, 0.004f, FilterKind.BandPass, 4500f, 0.8f, q: 4f, seed: 25),
            Note(Osc.Square, 0f, 0.09f, 86f, 0.5f, decay: 0.025f, filter: FilterKind.LowPass, cutoff: 3000f)),

        Fanfare(SoundNames.RESULT_ROUND, "round complete: a short, bright major fanfare, up a fifth and home", 1.0f,
            (0f, 0.16f, 72f), (0.15f, 0.16f, 79f), (0.3f, 0.7f, 84f)),

        Fanfare(SoundNames.RESULT_WON, "level won: a triumphant rising major arpeggio ending on a held, shimmering chord", 1.7f,
            (0f, 0.14f, 72f), (0.12f, 0.14f, 76f), (0.24f, 0.14f, 79f), (0.36f, 0.14f, 84f), (0.5f, 1.2f, 88f), (0.5f, 1.2f, 84f), (0.5f, 1.2f, 79f)),

        R(SoundNames.RESULT_FAILED, "level failed: a descending 'wah-wah' phrase, the last note wobbling down", 1.5f, -16f,
            WahNote(0f, 0.3f, 67f), WahNote(0.32f, 0.3f, 66f), WahNote(0.64f, 0.3f, 65f),
            new Voice { Wave = Osc.Saw, Start = 0.96f, Length = 0.54f, Pitch = Hz(64f), PitchEnd = Hz(60f), Vibrato = 6f, VibratoDepth = 0.4f,
                Attack = 0.03f, Decay = 0.4f, Release = 0.1f, Filter = FilterKind.LowPass, Cutoff = 500f, CutoffEnd = 1500f, Resonance = 2f, Gain = 0.6f }),

        Confetti(),

        // The result panel's reveal: a soft rising pop for each group as it punches in, a brighter two-note
        // chime when the button arrives, and a coin tick for each step of a counter counting up.
        R(SoundNames.RESULT_REVEAL, "a result line punching in: a soft, round rising pop", 0.16f, -21f,
            Tone(Osc.Sine, 0f, 0.14f, 380f, 1.0f, decay: 0.05f, hzEnd: 760f, glide: 0.03f, attack: 0.002f),
            Noise(0f, 0.015f, 0.004f, FilterKind.BandPass, 2500f, 0.25f, q: 2f, seed: 42)),

        R(SoundNames.RESULT_BUTTON, "the result button arriving: a bright, friendly two-note chime", 0.45f, -19f,
            Note(Osc.Triangle, 0f, 0.2f, 84f, 0.6f, decay: 0.08f),
            Note(Osc.Triangle, 0.09f, 0.34f, 91f, 0.6f, decay: 0.12f),
            Note(Osc.Sine, 0.09f, 0.3f, 103f, 0.15f, decay: 0.06f)),

        R(SoundNames.GOLD_TICK, "gold counting up: a tiny, bright coin tick", 0.07f, -23f,
            Note(Osc.Sine, 0f, 0.06f, 100f, 0.8f, decay: 0.018f, attack: 0.001f, release: 0.01f),
            Note(Osc.Triangle, 0f, 0.04f, 107f, 0.3f, decay: 0.01f, attack: 0.001f, release: 0.01f),
            Noise(0f, 0.01f, 0.002f, FilterKind.HighPass, 6000f, 0.3f, seed: 43)),

        R(SoundNames.SHOP_BUY, "a purchase: a cash-register 'ka-ching', a clunk and two bright bell tones", 0.7f, -17f,
            Noise(0f, 0.05f, 0.012f, FilterKind.BandPass, 1200f, 0.8f, q: 2f, seed: 30),
            Tone(Osc.Sine, 0f, 0.08f, 160f, 0.6f, decay: 0.02f),
            Note(Osc.Sine, 0.07f, 0.6f, 93f, 0.7f, decay: 0.18f),
            Note(Osc.Sine, 0.07f, 0.6f, 100f, 0.4f, decay: 0.12f),
            Note(Osc.Triangle, 0.14f, 0.5f, 98f, 0.5f, decay: 0.2f)),

        R(SoundNames.SHOP_SELECT, "choosing a skin: a soft, friendly rising 'bloop'", 0.28f, -18f,
            Tone(Osc.Sine, 0f, 0.16f, 500f, 0.8f, decay: 0.08f, hzEnd: 900f),
            Note(Osc.Triangle, 0.08f, 0.2f, 86f, 0.35f, decay: 0.06f)),

        R(SoundNames.UI_CLICK, "a button click: a short, soft tick", 0.06f, -21f,
            Tone(Osc.Sine, 0f, 0.05f, 1800f, 1.0f, decay: 0.012f, hzEnd: 900f, glide: 0.005f),
            Noise(0f, 0.01f, 0.002f, FilterKind.HighPass, 3000f, 0.4f, seed: 31)),

        R(SoundNames.DRAG_START, "a drag starting: a very soft, low 'tup'", 0.08f, -25f,
            Tone(Osc.Sine, 0f, 0.07f, 300f, 1.0f, decay: 0.02f, hzEnd: 180f, glide: 0.02f)),
    ];

    private static SoundRecipe Fanfare(string name, string description, float length, params (float Start, float Length, float Midi)[] notes)
    {
        var voices = new List<Voice>();
        foreach (var (start, len, midi) in notes)
        {
            // Held notes ring down over their last third instead of stopping.
            float release = MathF.Min(0.35f, len * 0.35f);
            voices.Add(Note(Osc.Square, start, len, midi, 0.35f, decay: len * 0.6f, release: release, filter: FilterKind.LowPass, cutoff: 3500f, cutoffEnd: 1500f, duty: 0.3f));
            voices.Add(Note(Osc.Triangle, start, len, midi, 0.5f, decay: len * 0.8f, release: release));
            voices.Add(Note(Osc.Sine, start, len, midi + 12f, 0.15f, decay: len * 0.5f, release: release));
        }
        return new SoundRecipe(name, description, length, Ceiling, voices) { Loudness = -16f };
    }

    private static Voice WahNote(float start, float length, float midi) => new()
    {
        Wave = Osc.Saw, Start = start, Length = length, Pitch = Hz(midi), Attack = 0.03f, Release = 0.06f,
        Filter = FilterKind.LowPass, Cutoff = 400f, CutoffEnd = 1800f, Resonance = 2.5f, Gain = 0.6f,
    };

    /// <summary>A pop, then sparkles at fixed pseudo-random moments and pitches (the same every run).</summary>
    private static SoundRecipe Confetti()
    {
        var voices = new List<Voice>
        {
            Noise(0f, 0.06f, 0.012f, FilterKind.BandPass, 1500f, 1.0f, q: 1.2f, seed: 40),
            Tone(Osc.Sine, 0f, 0.06f, 220f, 0.6f, decay: 0.015f),
        };
        uint r = 12345;
        for (int i = 0; i < 14; i++)
        {
            r = r * 1664525u + 1013904223u;
            float t = 0.05f + (r >> 8) / 16777216f * 0.6f;
            r = r * 1664525u + 1013904223u;
            float midi = 96f + (r >> 8) / 16777216f * 14f;
            voices.Add(Note(Osc.Sine, t, 0.08f, midi, 0.25f, decay: 0.025f, attack: 0.002f, release: 0.01f));
        }
        voices.Add(Noise(0.04f, 0.7f, 0.25f, FilterKind.HighPass, 6000f, 0.12f, attack: 0.05f, seed: 41, grain: 3000f));
        return new SoundRecipe(SoundNames.CONFETTI, "confetti: a crackling pop, then fluttering sparkles", 0.8f, Ceiling, voices) { Loudness = -22f };
    }

    // ----- music: short loops, rendered once; every note that runs past the end wraps round to the start

    /// <summary>The menu, the play loop (played at each arena's rate) and the result loop.</summary>
    public static IReadOnlyList<SoundRecipe> Music() => [MenuLoop(), PlayLoop(), ResultLoop()];

    /// <summary>The name the play loop is rendered under (its arena variants are named in <see cref="SoundNames.MUSIC_PLAY"/>).</summary>
    public const string PlayScore = "music.play";

    private static SoundRecipe MenuLoop()
    {
        // 96 beats a minute, four bars of four: Cmaj7, Am7, Fmaj7, G6.
        const float beat = 60f / 96f, bar = 4 * beat;
        int[][] chords = [[60, 64, 67, 71], [57, 60, 64, 67], [53, 57, 60, 64], [55, 59, 62, 64]];
        int[] roots = [36, 33, 29, 31];
        var v = new List<Voice>();
        for (int b = 0; b < 4; b++)
        {
            float t0 = b * bar;
            foreach (int n in chords[b])
                v.Add(Note(Osc.Saw, t0, bar + 0.1f, n, 0.12f, attack: 0.4f, release: 0.5f, filter: FilterKind.LowPass, cutoff: 700f, cutoffEnd: 1100f));
            for (int q = 0; q < 4; q++)
                v.Add(Note(Osc.Sine, t0 + q * beat, beat * 0.9f, roots[b] + 12, 0.45f, decay: 0.35f, attack: 0.01f, release: 0.1f));
            // A soft plucked arpeggio in eighths, up the chord and back.
            int[] order = [0, 1, 2, 3, 2, 1, 2, 3];
            for (int e = 0; e < 8; e++)
                v.Add(Note(Osc.Triangle, t0 + e * beat / 2, beat * 0.9f, chords[b][order[e]] + 12, 0.2f, decay: 0.12f, attack: 0.003f, release: 0.05f));
            for (int e = 0; e < 4; e++)
                v.Add(Noise(t0 + e * beat + beat / 2, 0.05f, 0.012f, FilterKind.HighPass, 7000f, 0.08f, seed: 50 + e));
        }
        return new SoundRecipe(SoundNames.MUSIC_MENU, "menu music: a relaxed, warm loop of soft pads, a round bass and a plucked arpeggio (96 bpm, C major)", 4 * bar, 0.5f, v) { Loop = true };
    }

    private static SoundRecipe PlayLoop()
    {
        // 128 beats a minute, four bars: Am, F, C, G, with a four-on-the-floor kick.
        const float beat = 60f / 128f, bar = 4 * beat;
        int[][] chords = [[57, 60, 64], [53, 57, 60], [48, 52, 55], [55, 59, 62]];
        int[] roots = [33, 29, 36, 31];
        var v = new List<Voice>();
        for (int b = 0; b < 4; b++)
        {
            float t0 = b * bar;
            for (int q = 0; q < 4; q++)
            {
                float t = t0 + q * beat;
                v.Add(Tone(Osc.Sine, t, 0.3f, 130f, 0.9f, decay: 0.09f, hzEnd: 45f, glide: 0.035f, drive: 1.5f));
                if (q % 2 == 1)
                {
                    v.Add(Noise(t, 0.2f, 0.05f, FilterKind.BandPass, 1800f, 0.45f, q: 0.8f, seed: 60 + b * 4 + q));
                    v.Add(Tone(Osc.Triangle, t, 0.08f, 190f, 0.25f, decay: 0.03f));
                }
                for (int s = 0; s < 4; s++)
                    v.Add(Noise(t + s * beat / 4, 0.04f, s == 2 ? 0.015f : 0.007f, FilterKind.HighPass, 8000f, s == 2 ? 0.16f : 0.08f, seed: 70 + s));
            }
            // Driving eighth-note bass, octave jumps on the off-beats.
            for (int e = 0; e < 8; e++)
                v.Add(Note(Osc.Saw, t0 + e * beat / 2, beat / 2 * 0.85f, roots[b] + (e % 2 == 1 ? 12 : 0), 0.32f, decay: 0.12f,
                    attack: 0.003f, release: 0.02f, filter: FilterKind.LowPass, cutoff: 900f, cutoffEnd: 300f, q: 1.5f));
            // Stabs on the chord and a sixteenth-note lead arpeggio in the second half of each bar.
            foreach (int n in chords[b])
            {
                v.Add(Note(Osc.Square, t0, beat * 0.6f, n + 12, 0.07f, decay: 0.15f, filter: FilterKind.LowPass, cutoff: 2500f, duty: 0.3f));
                v.Add(Note(Osc.Square, t0 + 2.5f * beat, beat * 0.6f, n + 12, 0.06f, decay: 0.15f, filter: FilterKind.LowPass, cutoff: 2500f, duty: 0.3f));
            }
            for (int s = 0; s < 8; s++)
                v.Add(Note(Osc.Triangle, t0 + 2 * beat + s * beat / 4, beat / 4 * 0.9f, chords[b][s % 3] + 24, 0.12f, decay: 0.06f, attack: 0.002f, release: 0.02f));
        }
        return new SoundRecipe(PlayScore, "play music: a driving loop, four-on-the-floor kick, snappy snare, an eighth-note bass and chord stabs (128 bpm, A minor)", 4 * bar, 0.55f, v) { Loop = true };
    }

    private static SoundRecipe ResultLoop()
    {
        // 80 beats a minute, two bars: Fmaj7, then C with a slow bell melody.
        const float beat = 60f / 80f, bar = 4 * beat;
        int[][] chords = [[53, 57, 60, 64], [48, 55, 60, 64]];
        int[] bell = [76, 72, 74, 67, 72, 76, 79, 72];
        var v = new List<Voice>();
        for (int b = 0; b < 2; b++)
        {
            foreach (int n in chords[b])
                v.Add(Note(Osc.Triangle, b * bar, bar + 0.2f, n, 0.15f, attack: 0.6f, release: 0.8f));
            v.Add(Note(Osc.Sine, b * bar, bar, chords[b][0] - 12, 0.35f, decay: 1.2f, attack: 0.05f, release: 0.4f));
        }
        for (int i = 0; i < bell.Length; i++)
            v.Add(Note(Osc.Sine, i * beat, beat * 1.6f, bell[i], 0.22f, decay: 0.4f, attack: 0.003f, release: 0.2f));
        return new SoundRecipe(SoundNames.MUSIC_RESULT, "result music: a calm, glowing loop of a soft chord and a slow bell tune (80 bpm, F to C)", 2 * bar, 0.45f, v) { Loop = true };
    }
}
