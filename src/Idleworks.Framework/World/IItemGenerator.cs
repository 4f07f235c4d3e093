namespace Idleworks.Framework.World;

/// <summary>The capacity questions a station asks a generator before it sells a refill.</summary>
public interface IItemGenerator
{
    int GetMaxItemCount();
    int GetNextRefillCount();
    int GetRefillIterationCount();
}
