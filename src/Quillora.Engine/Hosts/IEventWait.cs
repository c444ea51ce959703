namespace Quillora.Engine;

/// <summary>
/// What raylib's own event waiting lacks, from the platform: a wait for the window's events that ends
/// at a set time or when woken from any thread, and word of exposes. One per platform
/// (<see cref="X11Wake"/>, <see cref="Win32Window"/>, <see cref="CocoaEvents"/>).
/// </summary>
internal interface IEventWait : IDisposable
{
    /// <summary>Handles the window's events, first waiting for one up to <paramref name="seconds"/>; on the window's thread.</summary>
    void WaitEvents(double seconds);

    /// <summary>Ends a wait now, or the next one at once; safe from any thread.</summary>
    void WakeNow();

    /// <summary>True once after the window was exposed and needs its pixels again.</summary>
    bool TakeExposed();
}
