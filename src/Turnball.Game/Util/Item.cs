namespace Turnball.Game.Util;

/// <summary>One candidate of a weighted choice and its weight.</summary>
public sealed class Item<T>
{
    public T? objectRandom;
    public int chance;

    public Item()
    {
    }

    public Item(T objectRand, int chanceObject)
    {
        objectRandom = objectRand;
        chance = chanceObject;
    }

    public override string ToString() => $"{objectRandom} ({chance})";
}
