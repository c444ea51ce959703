using System.Numerics;

namespace Quillora.Engine;

/// <summary>
/// Left-button presses and releases in the order the platform delivered them. Raylib keeps only the
/// button's state at each poll, so a press and release that came between two polls (a touchpad's
/// tap) left no trace there; these keep every one, with where it landed.
/// </summary>
public sealed class PointerEvents
{
    private readonly Lock _lock = new();
    private readonly Queue<(bool Down, Vector2 At)> _queue = new();

    /// <summary>Called by a platform's event tap as each press (down) or release comes in.</summary>
    public void Add(bool down, Vector2 at)
    {
        lock (_lock)
        {
            // A tap that lost its partner (a press never released to us) must not pile up for ever.
            if (_queue.Count >= 64) _queue.Dequeue();
            _queue.Enqueue((down, at));
        }
    }

    /// <summary>Whether the button is down after the last press or release a frame took.</summary>
    public bool Held { get; private set; }

    /// <summary>Presses or releases still waiting for a frame: the loop must step again rather than sleep.</summary>
    public bool Pending
    {
        get { lock (_lock) return _queue.Count > 0; }
    }

    /// <summary>
    /// Gives the frame what it can take in order: a press and the release after it (a click), or a
    /// release alone. A press after a release waits for the next frame, since a frame handles its
    /// press before its release; so does a second click. Returns false when nothing was taken.
    /// </summary>
    public bool TakeInto(InputState input)
    {
        var taken = false;
        lock (_lock)
        {
            while (_queue.Count > 0 && !input.PointerWentUp)
            {
                var (down, at) = _queue.Peek();
                if (down && input.PointerWentDown) break;
                _queue.Dequeue();
                taken = true;
                if (down)
                {
                    input.PointerWentDown = true;
                    input.PointerDownAt = at;
                }
                else
                {
                    input.PointerWentUp = true;
                    input.PointerUpAt = at;
                }
                Held = down;
            }
        }
        input.PointerHeld = Held;
        return taken;
    }
}
