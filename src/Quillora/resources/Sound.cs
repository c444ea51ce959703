namespace Quillora.Resources;

/// <summary>
/// The game's sound clips. A clip is one of these, so a misspelt one cannot compile; its name is the
/// file in resources/Sounds and what the audio service knows it by.
/// </summary>
public sealed class Sound
{
    public static readonly Sound PullBack = new("pull-back");
    public static readonly Sound Place = new("place");
    public static readonly Sound DialogIn = new("dialog-in");
    public static readonly Sound DialogOut = new("dialog-out");
    public static readonly Sound Victory = new("victory");
    public static readonly Sound Correct = new("correct");

    /// <summary>Every clip, in the order they are loaded.</summary>
    public static readonly IReadOnlyList<Sound> All = [PullBack, Place, DialogIn, DialogOut, Victory, Correct];

    private Sound(string name) => Name = name;

    public string Name { get; }

    public override string ToString() => Name;
}
