namespace Emberwake.Game.Flow;

/// <summary>
/// A component of a screen shown late in a level (the arena's, the win screen's) that readies its first
/// showing while still hidden, so that showing allocates nothing. The level warm-up calls it on every level
/// load, shown or hidden, created or not: it must do no more than make ahead what its showing would make.
/// </summary>
public interface IPreparedAtLoad
{
    void PrepareAtLoad();
}
