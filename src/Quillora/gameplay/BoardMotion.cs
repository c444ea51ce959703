using System.Numerics;
using Quillora.Engine;

namespace Quillora.Gameplay;

/// <summary>
/// The board's motion, which is only the view's: letters flying between tray and slots, the shuffle,
/// the shake of a wrong answer and the nudge of a letter the tray lacks. The board has already
/// changed when any of it starts, so nothing waits for it. Flyers and entries are pooled: once
/// every flyer has been made, a frame of motion allocates nothing.
/// </summary>
/// <remarks>
/// Not built on the engine's tweens, which run between values fixed when they start: a letter aims at
/// where its slot or tile is each frame (a window resized mid-flight moves the target, and the letter
/// lands there), a flight taken over mid-air starts from wherever the flyer stands, and the shuffle's
/// arcs lift off the straight line between two places. A tween per flight would also allocate.
/// </remarks>
public sealed class BoardMotion
{
    public const float FlightSeconds = 0.15f;
    public const float ShuffleSeconds = 0.25f;
    public const float ShuffleStagger = 0.015f;
    public const float ShuffleLift = 70;
    public const float ShakeSeconds = 0.3f;
    public const float ShakeAmplitude = 22;
    public const float ShakeCycles = 4;
    public const float NudgeSeconds = 0.18f;
    public const float NudgeAmplitude = 12;
    public const float NudgeCycles = 2;

    private struct Flight
    {
        public GameObject Flyer;
        public Text? Label;
        public CharacterButton Tile;
        public AnswerSlot Slot;
        /// <summary>From the slot back to the tile.</summary>
        public bool Home;
        /// <summary>Taken over in mid-air: starts where the flyer stood, not at a tile or slot.</summary>
        public bool FromFixed;
        public Vector3 From;
        public float FromScale;
        public float Elapsed;
    }

    private struct Move
    {
        public CharacterButton Tile;
        public Vector3 From, To;
        public float Delay, Elapsed;
    }

    private readonly GameObject _layer;
    private readonly Func<GameObject> _makeFlyer;
    private readonly List<GameObject> _idle = new();
    private Flight[] _flights = new Flight[16];
    private int _flightCount;
    private Move[] _moves = new Move[16];
    private int _moveCount;

    private GameObject? _shaken;
    private float _shakeTime = -1;
    private AnswerSlot? _nudged;
    private float _nudgeTime = -1;

    /// <param name="layer">Where flyers are drawn: over the trays, under the cover.</param>
    /// <param name="makeFlyer">Makes one flyer; it has a text somewhere under it for the letter.</param>
    public BoardMotion(GameObject layer, Func<GameObject> makeFlyer)
    {
        _layer = layer;
        _makeFlyer = makeFlyer;
    }

    /// <summary>Letters land at once, tiles stand at their new places at once, nothing shakes or nudges.</summary>
    public bool Reduced { get; set; }

    /// <summary>The player's text size: a flying letter is as large as the tile's.</summary>
    public float LetterScale { get; set; } = 1;

    public int FlightCount => _flightCount;
    public bool IsShuffling => _moveCount > 0;
    public bool IsShaking => _shakeTime >= 0;
    public bool IsNudging => _nudgeTime >= 0;
    public bool IsMoving => _flightCount > 0 || _moveCount > 0 || IsShaking || IsNudging;

    /// <summary>A tile's letter flies to its slot; the slot shows it when it lands.</summary>
    public void FlyToSlot(CharacterButton tile, AnswerSlot slot) => Fly(tile, slot, home: false);

    /// <summary>A letter taken out flies back; the tile shows its face when it lands.</summary>
    public void FlyHome(AnswerSlot slot, CharacterButton tile) => Fly(tile, slot, home: true);

    private void Fly(CharacterButton tile, AnswerSlot slot, bool home)
    {
        // A letter already in the air for this tile or this slot turns round where it is, so a fast
        // typist never sees a letter jump back to its start.
        var taken = -1;
        for (var i = 0; i < _flightCount; i++)
        {
            ref var f = ref _flights[i];
            if (f.Tile == tile || f.Slot == slot) { taken = i; break; }
        }
        GameObject flyer;
        Text? label;
        Vector3 from = default;
        var fromScale = 0f;
        var fromFixed = false;
        if (taken >= 0)
        {
            var old = _flights[taken];
            Release(old);
            flyer = old.Flyer;
            label = old.Label;
            from = flyer.WorldPosition;
            fromScale = FlyerWorldScale(flyer);
            fromFixed = true;
            RemoveFlightAt(taken);
        }
        else
        {
            flyer = TakeFlyer(out label);
        }

        if (_flightCount == _flights.Length) Array.Resize(ref _flights, _flights.Length * 2);
        _flights[_flightCount++] = new Flight
        {
            Flyer = flyer, Label = label, Tile = tile, Slot = slot, Home = home,
            FromFixed = fromFixed, From = from, FromScale = fromScale,
        };
        if (home) tile.awaitingFlight++;
        else slot.awaitingFlight++;
        if (label != null)
        {
            label.Content = tile.characterString;
            label.FontSize = Resources.Theme.TileLetterSize * LetterScale;
        }
        flyer.SetActive(true);
        Place(ref _flights[_flightCount - 1], 0);
        tile.Show();
        slot.Show(slot.isShownSelected);
        if (Reduced) Land(_flightCount - 1);
    }

    /// <summary>
    /// Tiles already stand at their new places; each travels there from where it stood before,
    /// along a short arc, one after another.
    /// </summary>
    public void Shuffle(IReadOnlyList<CharacterButton> tiles, IReadOnlyList<Vector3> stoodAt)
    {
        Array.Clear(_moves, 0, _moveCount);
        _moveCount = 0;
        if (Reduced) return;
        if (_moves.Length < tiles.Count) _moves = new Move[Math.Max(tiles.Count, _moves.Length * 2)];
        for (var i = 0; i < tiles.Count; i++)
        {
            var tile = tiles[i].GameObject;
            var to = tile.LocalPosition;
            if (stoodAt[i] == to) continue;
            tile.LocalPosition = stoodAt[i];
            _moves[_moveCount++] = new Move { Tile = tiles[i], From = stoodAt[i], To = to, Delay = ShuffleStagger * i };
        }
    }

    /// <summary>The slot column shakes: the answer is complete and wrong.</summary>
    public void Shake(GameObject column)
    {
        if (Reduced) return;
        if (_shaken != null && _shaken != column) SetX(_shaken, 0);
        _shaken = column;
        _shakeTime = 0;
    }

    /// <summary>The selected slot nudges: the typed letter is not in the tray.</summary>
    public void Nudge(AnswerSlot slot)
    {
        if (Reduced) return;
        if (_nudged != null && _nudged != slot && _nudged.GameObject.IsAlive) SetX(_nudged.GameObject, 0);
        _nudged = slot;
        _nudgeTime = 0;
    }

    public void Step(float dt)
    {
        for (var i = 0; i < _flightCount;)
        {
            ref var f = ref _flights[i];
            if (!f.Tile.GameObject.IsAlive || !f.Slot.GameObject.IsAlive)
            {
                Land(i);
                continue;
            }
            f.Elapsed += dt;
            var k = Math.Min(1f, f.Elapsed / FlightSeconds);
            Place(ref f, Easing.Evaluate(Ease.OutQuad, k));
            if (k >= 1f) { Land(i); continue; }
            i++;
        }

        for (var i = 0; i < _moveCount;)
        {
            ref var m = ref _moves[i];
            if (!m.Tile.GameObject.IsAlive) { RemoveMoveAt(i); continue; }
            var t = dt;
            if (m.Delay > 0)
            {
                m.Delay -= t;
                if (m.Delay > 0) { i++; continue; }
                t = -m.Delay;
                m.Delay = 0;
            }
            m.Elapsed += t;
            var k = Math.Min(1f, m.Elapsed / ShuffleSeconds);
            var e = Easing.Evaluate(Ease.InOutQuad, k);
            var p = Vector3.Lerp(m.From, m.To, e);
            // The lift falls back to nothing at both ends, so a tile leaves and lands on its row.
            p.Y += ShuffleLift * MathF.Sin(MathF.PI * e);
            m.Tile.GameObject.LocalPosition = k >= 1f ? m.To : p;
            if (k >= 1f) { RemoveMoveAt(i); continue; }
            i++;
        }

        if (_shakeTime >= 0 && _shaken != null)
        {
            _shakeTime += dt;
            if (!_shaken.IsAlive) _shakeTime = -1;
            else SetX(_shaken, Wobble(ref _shakeTime, ShakeSeconds, ShakeAmplitude, ShakeCycles));
        }
        if (_nudgeTime >= 0 && _nudged != null)
        {
            _nudgeTime += dt;
            if (!_nudged.GameObject.IsAlive) _nudgeTime = -1;
            else SetX(_nudged.GameObject, Wobble(ref _nudgeTime, NudgeSeconds, NudgeAmplitude, NudgeCycles));
        }
    }

    /// <summary>Ends every motion at once where it would end: flyers land, tiles stand at their places, nothing shakes.</summary>
    public void StopAll()
    {
        while (_flightCount > 0) Land(_flightCount - 1);
        StopShuffle();
        if (_shaken != null && _shaken.IsAlive) SetX(_shaken, 0);
        _shakeTime = -1;
        if (_nudged != null && _nudged.GameObject.IsAlive) SetX(_nudged.GameObject, 0);
        _nudgeTime = -1;
    }

    /// <summary>Flyers land at once; the shuffle and the shake go on.</summary>
    public void LandAll()
    {
        while (_flightCount > 0) Land(_flightCount - 1);
    }

    private void StopShuffle()
    {
        for (var i = 0; i < _moveCount; i++)
            if (_moves[i].Tile.GameObject.IsAlive) _moves[i].Tile.GameObject.LocalPosition = _moves[i].To;
        Array.Clear(_moves, 0, _moveCount);
        _moveCount = 0;
    }

    // A decaying sine that ends exactly at rest.
    private static float Wobble(ref float time, float seconds, float amplitude, float cycles)
    {
        var k = time / seconds;
        if (k >= 1f) { time = -1; return 0; }
        return amplitude * (1f - k) * MathF.Sin(2 * MathF.PI * cycles * k);
    }

    private static void SetX(GameObject o, float x)
    {
        var p = o.LocalPosition;
        o.LocalPosition = new Vector3(x, p.Y, p.Z);
    }

    // Both ends are read every frame, so a layout in mid-flight (a resized window) still lands on
    // the slot's, or the tile's, new place.
    private void Place(ref Flight f, float e)
    {
        var tileAt = f.Tile.GameObject.WorldPosition;
        var slotAt = f.Slot.GameObject.WorldPosition;
        var tileScale = f.Tile.GameObject.WorldScale.X;
        var slotScale = f.Slot.GameObject.WorldScale.X * Resources.Theme.SlotSize / Resources.Theme.TileSize.X;
        Vector3 from, to;
        float s0, s1;
        if (f.Home) { from = slotAt; to = tileAt; s0 = slotScale; s1 = tileScale; }
        else { from = tileAt; to = slotAt; s0 = tileScale; s1 = slotScale; }
        if (f.FromFixed) { from = f.From; s0 = f.FromScale; }
        var p = Vector3.Lerp(from, to, e);
        f.Flyer.WorldPosition = new Vector3(p.X, p.Y, 0);
        var s = (s0 + (s1 - s0) * e) / NonZero(_layer.WorldScale.X);
        f.Flyer.LocalScale = new Vector3(s, s, 1);
    }

    private float FlyerWorldScale(GameObject flyer) => flyer.LocalScale.X * _layer.WorldScale.X;

    private static float NonZero(float v) => v == 0 ? 1 : v;

    private void Land(int i)
    {
        var f = _flights[i];
        RemoveFlightAt(i);
        Release(f);
        f.Flyer.SetActive(false);
        _idle.Add(f.Flyer);
        if (f.Tile.GameObject.IsAlive) f.Tile.Show();
        if (f.Slot.GameObject.IsAlive) f.Slot.Show(f.Slot.isShownSelected);
    }

    private static void Release(in Flight f)
    {
        if (f.Home) f.Tile.awaitingFlight = Math.Max(0, f.Tile.awaitingFlight - 1);
        else f.Slot.awaitingFlight = Math.Max(0, f.Slot.awaitingFlight - 1);
    }

    private void RemoveFlightAt(int i)
    {
        _flights[i] = _flights[--_flightCount];
        _flights[_flightCount] = default;
    }

    private void RemoveMoveAt(int i)
    {
        _moves[i] = _moves[--_moveCount];
        _moves[_moveCount] = default;
    }

    private GameObject TakeFlyer(out Text? label)
    {
        GameObject flyer;
        if (_idle.Count > 0)
        {
            flyer = _idle[^1];
            _idle.RemoveAt(_idle.Count - 1);
        }
        else
        {
            flyer = _makeFlyer();
            flyer.SetParent(_layer);
        }
        label = flyer.GetComponentInChildren<Text>(includeInactive: true);
        return flyer;
    }
}
