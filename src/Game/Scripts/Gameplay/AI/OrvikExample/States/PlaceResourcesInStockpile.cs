/*
 * Passes the load over through the gatherer's own Take, so a unit reaches the stockpile only once
 * it has left the gatherer.
 */
using AI.Base.Interfaces;
using AI.OrvikExample.Entities;

namespace AI.OrvikExample.States;

/// <summary>Unloads into the stockpile, one unit a frame.</summary>
public class PlaceResourcesInStockpile : IState
{
    private readonly Gatherer _gatherer;

    public PlaceResourcesInStockpile(Gatherer gatherer)
    {
        _gatherer = gatherer;
    }

    public void Tick()
    {
        if (_gatherer.Take()) _gatherer.StockPile.Add();
    }

    public void OnEnter()
    {
    }

    public void OnExit()
    {
    }
}
