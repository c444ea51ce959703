using System.Numerics;

namespace Quillora.Engine;

/// <summary>
/// Left-button presses and releases in the order the platform delivered them. Raylib keeps only the
/// button's state at each poll, so a press and release that came between two polls (a touchpad's
/// tap) left no trace there; these keep every one, with where it landed.
/// </summary>
public sealed class PointerEvents
{
    // A ring of plain arrays: taken before the first frame, it needs no code compiled at run time.
    private const int Capacity = 64;
    private readonly Lock _lock = new();
    private readonly bool[] _down = new bool[Capacity];
    private readonly Vector2[] _at = new Vector2[Capacity];
    private int _first, _count;

    /// <summary>Called by a platform's event tap as each press (down) or release comes in.</summary>
    public void Add(bool down, Vector2 at)
    {
        lock (_lock)
        {
            // Never taken (no frame ran): the oldest go first rather than the queue growing for ever.
            if (_count == Capacity) Drop();
            var i = (_first + _count) % Capacity;
            _down[i] = down;
            _at[i] = at;
            _count++;
        }
    }

    /// <summary>Whether the button is down after the last press or release a frame took.</summary>
    public bool Held { get; private set; }

    /// <summary>Presses or releases still waiting for a frame: the loop must step again rather than sleep.</summary>
    public bool Pending
    {
        get { lock (_lock) return _count > 0; }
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
            while (_count > 0 && !input.PointerWentUp)
            {
                var (down, at) = (_down[_first], _at[_first]);
                if (down && input.PointerWentDown) break;
                Drop();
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

    private void Drop()
    {
        _first = (_first + 1) % Capacity;
        _count--;
    }
}
