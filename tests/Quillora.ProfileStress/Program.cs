using Quillora.Director;
using Quillora.Engine;
using Quillora.Players;

// Runs the real game headless on a profile folder and performs profile operations until killed.
//   dotnet Quillora.ProfileStress.dll <folder>
// Before each operation it prints "doing <state after it>", after it "done <state>", where a state
// is "gold level score bombs mask ads". The operations: an Arcade win, remove letters, reveal,
// free coins, and a skip on the board. A test kills it at random and checks what loads back.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Quillora.ProfileStress <folder>");
    return 2;
}

var log = new DebugLog { ToStandardError = false };
// As the game does: a copy still holding the folder would make this one refuse to start.
using var folderLock = FolderLock.TryAcquire(args[0], Quillora.Program.LockFileName, log);
if (folderLock == null)
{
    Console.Error.WriteLine("the folder is locked by another copy");
    return 3;
}
var host = new HeadlessHost(1242, 2208, new PlatformServices(log));
// The host starts with a memory store; the profile under test lives on disk.
host.Platform.Preferences = new FilePreferences(args[0], kinds: Player.StoredKinds, log: log);
StartScene.Build(host.Engine);
host.RunFrames(2);
var player = host.Engine.FindObjectOfType<Player>(includeInactive: true)!;
var director = host.Engine.FindObjectOfType<AppDirector>()!;
director.GoToGamePlayScene(GameMode.Arcade);
var scene = director.gamePlayScene;

string Now() => State(player.gold, player.currentArcadeLevel, player.score, player.currentArcadeBombCount, player.currentArcadeSubLevel, player.adsCounter);
string State(int gold, int level, int score, int bombs, int mask, int ads) => $"{gold} {level} {score} {bombs} {mask} {ads}";

void FreeCoins()
{
    Console.WriteLine("doing " + State(player.gold + 60, player.currentArcadeLevel, player.score, player.currentArcadeBombCount, player.currentArcadeSubLevel, Math.Min(player.adsCounter + 1, 5)));
    player.ClaimFreeCoins();
    Console.WriteLine("done " + Now());
}

Console.WriteLine("started " + Now());
for (var k = 0; ; k++)
{
    int gold = player.gold, level = player.currentArcadeLevel, score = player.score, bombs = player.currentArcadeBombCount, mask = player.currentArcadeSubLevel, ads = player.adsCounter;
    switch (k % 5)
    {
        case 0:
            Console.WriteLine("doing " + State(gold + 4, level + 1, score + 1, 0, 0, ads));
            player.wonArcade();
            break;
        case 1:
            Console.WriteLine("doing " + State(gold - 80, level, score, bombs + 1, mask, ads));
            player.UseBooster(BoosterKind.RemoveLetters, GameMode.Arcade);
            break;
        case 2:
            var newMask = mask | (1 << (k % 3));
            Console.WriteLine("doing " + State(gold - 60, level, score, bombs, newMask, ads));
            player.BuySubLevel(GameMode.Arcade, newMask);
            break;
        case 3:
            FreeCoins();
            continue;
        default:
            // As the player would: watch for coins until the skip is affordable, then skip on the board.
            while (!player.CanUseBooster(BoosterKind.SkipTheLevel)) FreeCoins();
            if (player.currentArcadeLevel > 500)
            {
                // Stay inside the level file, where every level has a board to skip.
                Console.WriteLine("doing " + State(player.gold, 1, player.score, 0, 0, player.adsCounter));
                player.ResetArcadeProgress();
                Console.WriteLine("done " + Now());
            }
            scene.won = false;
            scene.EnterGame(GameMode.Arcade);
            Console.WriteLine("doing " + State(player.gold - 200 + 4, player.currentArcadeLevel + 1, player.score + 1, 0, 0, player.adsCounter));
            scene.ConfirmUsingBooster(BoosterKind.SkipTheLevel);
            break;
    }
    Console.WriteLine("done " + Now());
}
