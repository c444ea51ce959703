namespace Quillora.SoundTool;

/// <summary>One of the game's sound clips: its file name and how it is made.</summary>
public sealed record Clip(string Name, double Seconds, Action<Voice> Draw, double FadeIn, double FadeOut, double LoudnessDb = Clip.Balanced)
{
    /// <summary>Ceiling of every clip, in dBFS: headroom for clips that overlap in the mix.</summary>
    public const double PeakDb = -3;

    /// <summary>Short-term loudness (loudest 100 ms, K-weighted) that every action's clip is matched to.</summary>
    public const double Balanced = -18;

    /// <summary>
    /// The fanfare plays at a quarter of its volume (12 dB down); this much louder it still sits
    /// within 6 dB of "correct", which it follows.
    /// </summary>
    public const double Fanfare = Balanced + 6.5;

    public string FileName => Name + ".wav";

    public short[] Render()
    {
        var voice = new Voice(Seconds);
        Draw(voice);
        voice.Finish(FadeIn, FadeOut, LoudnessDb, PeakDb);
        return voice.ToPcm16();
    }

    public byte[] ToWav() => Wav.Write(Render(), Voice.SampleRate);
}

public static class Clips
{
    // A soft bell: near-harmonic partials, the higher ones dying sooner, and a slightly sharp
    // copy of the fundamental whose slow beating gives the shimmer.
    static (double, double, double)[] Bell(double decay) =>
    [
        (1, 1, decay), (1.0023, 0.25, decay * 1.2), (2, 0.32, decay * 0.55),
        (3, 0.1, decay * 0.33), (4.2, 0.04, decay * 0.18),
    ];

    public static readonly IReadOnlyList<Clip> All =
    [
        // A letter leaves its slot: a short whoop sliding down.
        new("pull-back", 0.12, v => v.Glide(640, 300, 1, u => Voice.Smooth(u / 0.12) * DetMath.Exp(-3.2 * u), harmonic: 0.18),
            FadeIn: 0.002, FadeOut: 0.02),

        // A letter lands (and buttons): a woody body, a quick falling pop, a touch of contact noise.
        new("place", 0.08, v =>
        {
            v.Tone(0, 760, 1, 0.0015, [(1, 1, 0.016), (2.76, 0.28, 0.007), (5.4, 0.08, 0.0035)]);
            v.Glide(1050, 420, 0.55, u => DetMath.Exp(-16 * u));
            v.Tick(0x51ACE, 0.004, 0.22);
        }, FadeIn: 0.0008, FadeOut: 0.012),

        // A dialog opens: air sweeping up, swelling towards the end.
        new("dialog-in", 0.25, v =>
        {
            v.Swish(0xD1A1, 400, 2600, 2.2, 1, u => u < 0.68 ? Voice.Smooth(u / 0.68) : Voice.Smooth((1 - u) / 0.32));
            v.Glide(300, 640, 0.05, u => u < 0.68 ? Voice.Smooth(u / 0.68) : Voice.Smooth((1 - u) / 0.32));
        }, FadeIn: 0.004, FadeOut: 0.03),

        // A dialog closes: the same air sweeping down, loudest early.
        new("dialog-out", 0.2, v =>
        {
            v.Swish(0xD1A0, 2400, 380, 2.2, 1, u => u < 0.28 ? Voice.Smooth(u / 0.28) : Voice.Smooth((1 - u) / 0.72));
            v.Glide(600, 280, 0.05, u => u < 0.28 ? Voice.Smooth(u / 0.28) : Voice.Smooth((1 - u) / 0.72));
        }, FadeIn: 0.003, FadeOut: 0.03),

        // A level won: C major climbing C5 E5 G5 C6 on bells, the top note ringing over the chord.
        // Dense on purpose: bells that ring on and a full chord under the top note, so it carries at the quiet weight it plays at.
        new("victory", 1.2, v =>
        {
            v.Tone(0.00, DetMath.NoteHz(72), 0.55, 0.004, Bell(0.7));
            v.Tone(0.09, DetMath.NoteHz(76), 0.55, 0.004, Bell(0.7));
            v.Tone(0.18, DetMath.NoteHz(79), 0.55, 0.004, Bell(0.75));
            v.Tone(0.30, DetMath.NoteHz(84), 0.75, 0.004, Bell(0.8));
            v.Tone(0.30, DetMath.NoteHz(72), 0.35, 0.01, Bell(0.8));
            v.Tone(0.30, DetMath.NoteHz(76), 0.35, 0.01, Bell(0.8));
            v.Tone(0.30, DetMath.NoteHz(79), 0.35, 0.01, Bell(0.8));
            v.Tone(0.30, DetMath.NoteHz(88), 0.2, 0.01, Bell(0.6));
        }, FadeIn: 0.001, FadeOut: 0.15, LoudnessDb: Clip.Fanfare),

        // A word solved: two bell notes a fifth apart, rising.
        new("correct", 0.45, v =>
        {
            v.Tone(0.00, DetMath.NoteHz(81), 0.7, 0.003, Bell(0.2));
            v.Tone(0.11, DetMath.NoteHz(88), 0.8, 0.003, Bell(0.24));
        }, FadeIn: 0.001, FadeOut: 0.07),
    ];
}
