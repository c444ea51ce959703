using System.Numerics;
using Quillora.Engine;

namespace Quillora.Screens;

/// <summary>Marks a text the notice must not cover, though it takes no presses (what to do on the first level).</summary>
public sealed class KeepClear : Component;

/// <summary>
/// A slim card that tells the player about their saved progress. It sits where it covers no control
/// (the first free band under the top bar wide enough for it) and the player may close it.
/// </summary>
public sealed class NoticeBanner : BasicUI
{
    /// <summary>The player's text size as a factor, given by the director before it lays out.</summary>
    public float TextScale { get; set; } = 1;

    public const float Width = 1160;
    public const float Height = 170;
    // Room kept between the card and any control, in the layout's units.
    private const float Gap = 12;

    public GameObject headlineText = null!;
    public GameObject detailText = null!;
    public GameObject closeButton = null!;

    /// <summary>The player closed the card.</summary>
    public event Action? Closed;

    /// <summary>The screens whose controls the card keeps clear of; the director sets it.</summary>
    public Func<IEnumerable<GameObject?>>? ControlRoots { get; set; }

    public string Headline => headlineText.GetComponent<Text>()?.Content ?? "";
    public string Detail => detailText.GetComponent<Text>()?.Content ?? "";

    private readonly List<(float Bottom, float Top)> _blocked = new();

    public void Show(string headline, string detail)
    {
        SetText(headlineText, headline);
        SetText(detailText, detail);
        GameObject.SetActive(true);
        GameObject.MoveToLast();
        UpdateSize();
    }

    public void Hide() => GameObject.SetActive(false);

    public void OnCloseButtonPressed()
    {
        Hide();
        Closed?.Invoke();
    }

    private static void SetText(GameObject o, string content)
    {
        var text = o.GetComponent<Text>();
        if (text != null) text.Content = content;
    }

    // What lies under it can change while it shows (a dialog, the next level's board): placed again
    // whenever anything drawn has changed, not every frame.
    private long _placedAt = -1;

    protected override void Update(float deltaTime)
    {
        if (Engine.DrawVersion == _placedAt) return;
        UpdateSize();
        _placedAt = Engine.DrawVersion;
    }

    // Tried in turn until one leaves every control clear: centred at full size, then to a side, then smaller.
    private static readonly float[] Scales = { 1f, 0.8f, 0.65f };

    public override void UpdateSize()
    {
        float mr = GlobalState.MinRatio, hr = GlobalState.HeightRatio;
        var top = ScreenHeight / 2f - TopBar.BarHeight * hr - Gap * mr;
        var place = (Scale: mr * TextScale, X: 0f, Y: top - Height * mr * TextScale / 2);
        var found = false;
        foreach (var f in Scales)
        {
            float s = mr * f * TextScale, half = Width / 2 * s, h = Height * s, gap = Gap * mr;
            var side = Math.Max(0, ScreenWidth / 2f - half - gap);
            for (var k = 0; k < 3; k++)
            {
                var x = k == 0 ? 0 : k == 1 ? -side : side;
                if (FreeBandBelow(top, h, x, half + gap, gap) is not { } y) continue;
                place = (s, x, y - h / 2);
                found = true;
                break;
            }
            if (found) break;
        }
        var scale = new Vector3(place.Scale, place.Scale, 1);
        if (GameObject.LocalScale != scale) GameObject.LocalScale = scale;
        var at = new Vector3(place.X, place.Y, 1);
        if (GameObject.LocalPosition != at) GameObject.LocalPosition = at;
    }

    /// <summary>
    /// The top of the first band of height <paramref name="h"/> under <paramref name="top"/> that no control
    /// within <paramref name="halfWidth"/> of <paramref name="x"/> reaches; null when the window has none.
    /// </summary>
    private float? FreeBandBelow(float top, float h, float x, float halfWidth, float gap)
    {
        _blocked.Clear();
        if (ControlRoots != null)
            foreach (var root in ControlRoots())
                if (root is { IsAlive: true } && root.ActiveInHierarchy) Collect(root, x - halfWidth, x + halfWidth, gap);
        _blocked.Sort(static (a, b) => b.Top.CompareTo(a.Top));
        var y = top;
        foreach (var (bottom, blockTop) in _blocked)
        {
            if (blockTop < y - h) break;
            y = Math.Min(y, bottom);
        }
        return y - h < -ScreenHeight / 2f ? null : y;
    }

    private void Collect(GameObject o, float left, float right, float gap)
    {
        if (!o.ActiveSelf || o == GameObject) return;
        if (o.GetComponent<Button>() != null || o.GetComponent<KeepClear>() != null)
        {
            var (x, y, w, hh) = o.WorldRect;
            if (w > 0 && hh > 0 && x < right && x + w > left) _blocked.Add((y - gap, y + hh + gap));
        }
        for (var i = 0; i < o.ChildCount; i++) Collect(o.GetChild(i), left, right, gap);
    }
}
