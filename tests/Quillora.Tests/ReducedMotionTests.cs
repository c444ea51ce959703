using System.Numerics;
using Quillora.Engine;
using Quillora.Players;
using Quillora.Screens;
using Xunit;

namespace Quillora.Tests;

public class ReducedMotionTests
{
    private sealed record Run(List<string> Timeline, List<string> Moving);

    // A wrong answer (it shakes), a letter taken back (it flies home), the right letter, the win
    // with its card and stars, continue and the next level's entry, and a dialog in and out.
    private static Run Play(bool reduced)
    {
        var levels = TestGame.Levels(("CATS", "CATSXYZ", ["ZCZ", "ZAZ", "ZTZ", "ZSZ"]), ("DOGS", "DOGSXYZ", ["ZDZ", "ZOZ", "ZGZ", "ZSZ"]));
        var g = new TestGame(540, 960, levelsJson: levels, play: false,
            services: p => p.SettingsKeys.Set(DisplaySettingsStore.ReducedMotionKey, reduced));
        g.Player._currentArcadeLevel = 1;
        g.Director.GoToGamePlayScene(GameMode.Arcade);
        g.Host.RunFrames(2);
        var s = g.Scene;

        var timeline = new List<string>();
        var moving = new HashSet<string>();
        var last = new Dictionary<string, string>();
        var was = new Dictionary<GameObject, (Vector3 At, Vector3 Scale, bool Changed)>();
        var frame = 0;
        void Watch(string what, object? value)
        {
            var text = value?.ToString() ?? "null";
            if (last.TryGetValue(what, out var old) && old == text) return;
            last[what] = text;
            timeline.Add($"{frame}: {what} = {text}");
        }
        void Observe()
        {
            frame++;
            Watch("gate", g.State.allowUserInput);
            Watch("won", s.won);
            Watch("level", s.currentLevel);
            Watch("card", s.endGameElement.ActiveSelf);
            Watch("words", s.clearedTexts.ActiveSelf);
            Watch("continue", s.continueButton.ActiveSelf);
            Watch("top bar", g.Director.topBar.uistate);
            Watch("dialog", g.Director.currentDialog?.Name);
            Watch("sounds", string.Join(",", g.Host.Audio.Played.Select(p => p.Clip)));
            Watch("cover", s.foreground.GetComponent<Image>()!.Color);
            // Something that changes place or size on two frames in a row travels; a jump changes on one.
            var seen = new HashSet<GameObject>();
            void Walk(GameObject o)
            {
                if (!o.ActiveInHierarchy) return;
                seen.Add(o);
                var now = (o.WorldPosition, o.WorldScale);
                var changed = was.TryGetValue(o, out var before) && (before.At, before.Scale) != now;
                if (changed && before.Changed) moving.Add(o.Name);
                was[o] = (now.WorldPosition, now.WorldScale, changed);
                foreach (var child in o.Children) Walk(child);
            }
            Walk(g.Engine.Root);
            foreach (var gone in was.Keys.Where(k => !seen.Contains(k)).ToList()) was.Remove(gone);
        }
        void Frames(int n) { for (var i = 0; i < n; i++) { g.Host.RunFrames(1); Observe(); } }
        void Type(string text) { foreach (var c in text) { g.Engine.Input.AddTypedChar(c); Frames(1); } }
        void Key(Key key) { g.Engine.Input.SetKeyPressed(key); Frames(1); g.Engine.Input.SetKeyReleased(key); Frames(1); }

        Observe();
        Type("CATX");
        Frames(40);
        Key(Engine.Key.Backspace);
        Frames(20);
        Type("S");
        Frames(240);
        Key(Engine.Key.Space);
        Frames(120);
        g.Director.OpenSettingsDialog();
        Frames(60);
        Key(Engine.Key.Escape);
        Frames(60);
        return new Run(timeline, moving.Order().ToList());
    }

    [Fact]
    public void ReducedMotionKeepsTheTimelineAndMovesNothing()
    {
        var usual = Play(reduced: false);
        var reduced = Play(reduced: true);
        // The check sees the usual motion: the letters' flights, the shake, the card's pop, the dialog's slide.
        Assert.NotEmpty(usual.Moving);
        Assert.Empty(reduced.Moving);
        Assert.Equal(usual.Timeline, reduced.Timeline);
        Assert.Contains(reduced.Timeline, e => e.EndsWith("won = True", StringComparison.Ordinal));
        Assert.Contains(reduced.Timeline, e => e.EndsWith("dialog = SettingsDialog", StringComparison.Ordinal));
        Assert.Equal("dialog = null", reduced.Timeline.Last(e => e.Contains("dialog", StringComparison.Ordinal)).Split(": ")[1]);
    }
}
