namespace Turnball.Game.Collectables;

/// <summary>The kinds of collectable the player earns; the member name is its preference key.</summary>
public enum eCollectable
{
    Coin = 0,
}
