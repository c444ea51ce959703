namespace Quillora.Screens;

/// <summary>Why the player may not act for a moment.</summary>
public enum InputHold
{
    /// <summary>A won level waits for its continue button to pop in.</summary>
    WonCard,
    /// <summary>A dialog is sliding in.</summary>
    DialogSliding,
    /// <summary>Held by hand, as tests and tools do.</summary>
    Other,
}

/// <summary>
/// The one answer to "may the player act now": closed while a won level's card comes in and while a
/// dialog slides in, open again when that ends. The last call decides, as the single flag always did.
/// </summary>
public sealed class InputGate
{
    public bool IsOpen { get; private set; } = true;

    /// <summary>What holds it closed; null while open.</summary>
    public InputHold? HeldFor { get; private set; }

    public void Hold(InputHold why) => (IsOpen, HeldFor) = (false, why);

    public void Open() => (IsOpen, HeldFor) = (true, null);
}
