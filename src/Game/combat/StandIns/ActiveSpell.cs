/// <summary>Stand-in for the hero's castable spell until the spells are built: never ready.</summary>
public class ActiveSpell : Spell
{
    public virtual bool IsReady => false;

    public virtual bool IsDive => false;

    public virtual void Use()
    {
    }

    public virtual void BreakCast()
    {
    }

    public virtual void Finish()
    {
    }
}
