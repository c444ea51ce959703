using Quillora.Director;
using Quillora.Engine;
using Quillora.Gameplay;
using Quillora.Players;

namespace Quillora;

/// <summary>
/// For screenshots and window benchmarks: once the menu is up, goes to one screen and stays there,
/// or ("play") plays levels in a loop the way a person would, so a run can be looked at or timed
/// without sending real input.
/// </summary>
internal sealed class ScreenDriver : GameBehaviour
{
    public const string Names = "menu|level|marks|wrong|random|boosters|gold|gift|rate|won|randomwon|settings|keys|statistics|reset|lastlevel|notice|tooltip|definition|ranking|play|daily|dailywon|calendar|calendarback";

    public string screen = "menu";
    private float _wait = 1f;
    private int _step;
    private int _typed;

    /// <summary>The game's collaborators, given where the game is composed.</summary>
    public GameWiring? Wiring { get; set; }
    private AppDirector? Director => Wiring?.Director;
    private GamePlayScene? Scene => Wiring?.Scene;

    protected override void Update(float deltaTime)
    {
        var director = Director;
        if (director == null || !director.finishedMobileLoading) return;
        _wait -= deltaTime;
        if (_wait > 0)
        {
            Engine.WakeIn(_wait);
            return;
        }
        if (screen == "play") { Play(director); return; }
        switch (screen)
        {
            case "level": director.GoToGamePlayScene(GameMode.Arcade); break;
            // Random opens after level 10 of Arcade: a profile past it shows the mode's header and its won card.
            case "random": director.GoToGamePlayScene(GameMode.Random); break;
            case "randomwon":
                if (_step == 0) { director.GoToGamePlayScene(GameMode.Random); _step = 1; _wait = 0.5f; return; }
                if (TypeAnswer()) return;
                break;
            case "marks":
                if (_step++ == 0) { director.GoToGamePlayScene(GameMode.Arcade); _wait = 0.5f; return; }
                ShowEveryState();
                break;
            case "boosters":
                if (_step++ == 0) { director.GoToGamePlayScene(GameMode.Arcade); _wait = 0.5f; return; }
                Scene?.OnHintButtonPressed();
                break;
            case "wrong":
                // The top letter bought (right), the others filled from the tray with letters that do not belong there (wrong).
                if (_step == 0) { director.GoToGamePlayScene(GameMode.Arcade); _step = 1; _wait = 0.5f; return; }
                if (_step == 1) { Scene?.ConfirmUsingBooster(BoosterKind.ShowPicture1); _step = 2; _wait = 1f; return; }
                if (TypeWrong()) return;
                break;
            case "won":
                if (_step == 0) { director.GoToGamePlayScene(GameMode.Arcade); _step = 1; _wait = 0.5f; return; }
                if (TypeAnswer()) return;
                break;
            case "definition":
                // The won card, then the ring on its second word: the word's definition opens beside it.
                if (_step == 0) { director.GoToGamePlayScene(GameMode.Arcade); _step = 1; _wait = 0.5f; return; }
                if (_step == 1) { if (TypeAnswer()) return; _step = 2; _wait = 4f; return; }
                if (Scene?.clearedTexts is { ChildCount: > 1 } words && words.GetChild(1).GetComponentInChildren<Button>() is { } word)
                    director.Focus.FocusOn(word);
                break;
            case "tooltip":
                if (_step++ == 0) { director.GoToGamePlayScene(GameMode.Arcade); _wait = 0.5f; return; }
                if (Scene?.shuffleButton.GetComponent<Button>() is { } shuffle) director.Focus.FocusOn(shuffle);
                break;
            case "notice": director.ShowNotice(SaveNotice.CannotSaveHeadline, "The disk is full."); break;
            case "gold":
                // The boosters, then the skip when the gold does not cover it (a profile low on gold): the dialog says so.
                if (_step++ == 0) { director.GoToGamePlayScene(GameMode.Arcade); _wait = 0.5f; return; }
                if (_step == 2) { Scene?.OnHintButtonPressed(); _wait = 0.5f; return; }
                if (Wiring?.Player is { } p && !p.CanUseBooster(Players.BoosterKind.SkipTheLevel))
                    director.currentDialog?.GetComponent<Dialogs.BoostersDialog>()?.OnSkipButtonPressed();
                break;
            case "daily": director.GoToGamePlayScene(GameMode.Daily); break;
            case "dailywon":
                if (_step == 0) { director.GoToGamePlayScene(GameMode.Daily); _step = 1; _wait = 0.5f; return; }
                if (TypeAnswer()) return;
                break;
            case "calendar": director.OpenCalendarDialog(); break;
            // The month before, as the left arrow shows it.
            case "calendarback":
                if (_step++ == 0) { director.OpenCalendarDialog(); _wait = 0.5f; return; }
                director.currentDialog?.GetComponent<Dialogs.CalendarDialog>()?.Turn(-1);
                break;
            case "gift": director.OpenGiftFeedbackDialog(60); break;
            case "rate": director.OpenRateDialog(); break;
            case "settings": director.OpenSettingsDialog(); break;
            case "statistics": director.OpenStatisticsDialog(); break;
            case "reset": director.OpenConfirmResetDialog(); break;
            case "lastlevel": director.OpenLastLevelDialog(); break;
            case "keys":
                if (_step++ == 0) { director.OpenSettingsDialog(); _wait = 0.5f; return; }
                director.currentDialog?.GetComponent<Dialogs.SettingsDialog>()?.ShowKeys(true);
                break;
            case "ranking": director.GoToRankingScene(); break;
        }
        GameObject.Destroy();
    }

    // A picture of every look a slot has, side by side: right, wrong, revealed, selected, then a plain letter.
    private void ShowEveryState()
    {
        if (Scene is not { answerSlots.Count: >= 5 } scene) return;
        var slots = scene.answerSlots;
        string Letter(int i) => slots[i].answerString;
        slots[0].EnterCharacter(Letter(0));
        slots[0].EnterCorrectState();
        slots[1].EnterCharacter(Letter(1) == "Q" ? "Z" : "Q");
        slots[1].EnterWrongState();
        slots[2].Reveal();
        slots[3].Select();
        slots[4].EnterCharacter(Letter(4));
        slots[4].EnterNormalState();
    }

    /// <summary>One letter of the answer a call; false once the whole answer is in.</summary>
    private bool TypeAnswer()
    {
        var scene = Scene;
        if (scene == null || scene.won || _typed >= scene.answerString.Length) return false;
        scene.EnterCharacter(scene.answerString[_typed++].ToString());
        _wait = 0.25f;
        return true;
    }

    /// <summary>One letter a call into the first empty slot, one that is not its answer; false once the slots are full.</summary>
    private bool TypeWrong()
    {
        var scene = Scene;
        if (scene == null) return false;
        var slots = scene.Board.Slots;
        var empty = -1;
        for (var i = 0; i < slots.Count; i++) if (slots[i].IsEmpty) { empty = i; break; }
        if (empty < 0) return false;
        foreach (var tile in scene.Board.Tiles)
        {
            if (!tile.IsFree || tile.Letter == slots[empty].Answer) continue;
            scene.EnterCharacter(tile.Letter);
            _wait = 0.25f;
            return true;
        }
        return false;
    }

    // Enter a level, open and close the boosters dialog, shuffle, type the answer, continue; again.
    private void Play(AppDirector director)
    {
        var scene = Scene;
        switch (_step)
        {
            case 0: director.GoToGamePlayScene(GameMode.Arcade); _wait = 1f; _step++; break;
            case 1: scene?.OnHintButtonPressed(); _wait = 1.5f; _step++; break;
            case 2: director.CloseDialog(); _wait = 1f; _step++; break;
            case 3: scene?.OnShuffleButtonPressed(); _wait = 1f; _step++; _typed = 0; break;
            case 4: if (!TypeAnswer()) { _wait = 3.5f; _step++; } break;
            case 5:
                scene?.OnContinueButtonPressed();
                // The rate prompt or an advertisement may come up between levels: close whatever did.
                _wait = 1.5f; _step++;
                break;
            default:
                if (director.currentDialog != null) director.CloseDialog();
                _step = 1; _wait = 1f;
                break;
        }
    }
}
