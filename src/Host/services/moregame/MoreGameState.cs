/*
 * Progress of an advert slot, which starts fetching only from Free.
 */
namespace MoreGame;

public enum MoreGameState
{
    None = 0,
    Free = 1,
    Processing = 2,
    Completed = 3,
    Displaying = 4,
}
