using Quillora.Engine;

namespace Quillora.Screens;

/// <summary>Base of the screens: each lays itself out from scratch in <see cref="UpdateSize"/>.</summary>
public abstract class BasicUI : GameBehaviour
{
    public virtual void UpdateSize() { }

    protected int ScreenWidth => Engine.ScreenWidth;
    protected int ScreenHeight => Engine.ScreenHeight;
}
