/// <summary>A set of clothes objects that together make one outfit of a character in a level.</summary>
[Serializable]
public sealed class Outfit
{
    public SceneObject[] Clothes = [];
}
