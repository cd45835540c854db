/// <summary>The scenery family of a level; it tags content, no rule depends on it.</summary>
public enum World
{
    NYStreets = 0,
    Forest = 1,
    Mountains = 2,
    NYRoofs = 3,
    Stadium = 4,
    Frost = 5,
    Canal = 6,
    WhiteScyscrapers = 7,
    Jungle = 8,
}
