namespace PathFinder;

/// <summary>Which grid cells a walker may step on.</summary>
public interface IPathFinder
{
    bool isWalkable(int x, int y);
}
