namespace Drel.Game;

/// <summary>The price editor panel, filled for one slot group.</summary>
public interface IPriceEditor
{
    /// <summary>Fills and arms the panel for a slot group.</summary>
    void LoadData(TriggerShelf shelf);
}
