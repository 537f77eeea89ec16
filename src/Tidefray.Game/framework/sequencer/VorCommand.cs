namespace Tidefray.Game.Framework;

/// <summary>A unit of work with a name; the base does nothing.</summary>
public class VorCommand
{
    public string name = "Untitled Command";

    public virtual void Execute() { }
    public virtual void Undo() { }
}
