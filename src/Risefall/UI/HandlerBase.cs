using Risefall.Platform;

namespace Risefall.UI;

/// <summary>Base of the layout components; <see cref="GUIEditor"/> is an editor hook that does nothing here.</summary>
public abstract class HandlerBase : Behaviour
{
    public virtual void GUIEditor()
    {
    }
}
