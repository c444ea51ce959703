using Quillora.Engine;

namespace Quillora.Screens;

/// <summary>Base of the screens: each lays itself out from scratch in <see cref="UpdateSize"/>.</summary>
public abstract class BasicUI : Behaviour
{
    public virtual void UpdateSize() { }

    protected static int ScreenWidth => GameEngine.Current!.ScreenWidth;
    protected static int ScreenHeight => GameEngine.Current!.ScreenHeight;
}
