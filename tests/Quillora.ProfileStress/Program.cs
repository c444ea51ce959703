using Quillora.Director;
using Quillora.Engine;
using Quillora.Players;

// Runs the real game headless on a profile folder and performs profile operations until killed.
//   dotnet Quillora.ProfileStress.dll <folder>
// Before each operation it prints "doing <state after it>", after it "done <state>", where a state
// is "gold level score bombs mask". A test kills it at random and checks what loads back.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Quillora.ProfileStress <folder>");
    return 2;
}

DebugLog.ToStandardError = false;
// As the game does: a copy still holding the folder would make this one refuse to start.
using var folderLock = FolderLock.TryAcquire(args[0]);
if (folderLock == null)
{
    Console.Error.WriteLine("the folder is locked by another copy");
    return 3;
}
var host = new HeadlessHost(1242, 2208);
// The host starts with a memory store; the profile under test lives on disk.
Platform.Preferences = new FilePreferences(args[0], kinds: Player.StoredKinds);
StartScene.Build(host.Engine);
host.RunFrames(2);
var player = host.Engine.FindObjectOfType<Player>(includeInactive: true)!;

string State(int gold, int level, int score, int bombs, int mask) => $"{gold} {level} {score} {bombs} {mask}";
Console.WriteLine("started " + State(player.gold, player.currentArcadeLevel, player.score, player.currentArcadeBombCount, player.currentArcadeSubLevel));
for (var k = 0; ; k++)
{
    int gold = player.gold, level = player.currentArcadeLevel, score = player.score, bombs = player.currentArcadeBombCount, mask = player.currentArcadeSubLevel;
    switch (k % 3)
    {
        case 0:
            Console.WriteLine("doing " + State(gold + 4, level + 1, score + 1, 0, 0));
            player.wonArcade();
            break;
        case 1:
            Console.WriteLine("doing " + State(gold - 80, level, score, bombs + 1, mask));
            player.UseBooster(2, 1);
            break;
        default:
            var newMask = mask | (1 << (k % 5));
            Console.WriteLine("doing " + State(gold - 60, level, score, bombs, newMask));
            player.BuySubLevel(1, newMask);
            break;
    }
    Console.WriteLine("done " + State(player.gold, player.currentArcadeLevel, player.score, player.currentArcadeBombCount, player.currentArcadeSubLevel));
}
