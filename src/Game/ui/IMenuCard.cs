namespace Brightmoor;

/// <summary>An entry of one of the pause menu's grids: a tile or card that the grid moves highlight by position.</summary>
internal interface IMenuCard
{
    int CardIndex { get; }

    int Highlight();

    void RemoveHighlight();
}
