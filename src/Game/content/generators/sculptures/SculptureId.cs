namespace Chiselwork.Game.Content;

/// <summary>The sculptures that levels hide behind their walls.</summary>
public enum SculptureId
{
    Duck,
    Cat,
    Heart,
    Snowman,
    Mushroom,
    Whale,
    Rabbit,
    Rocket,
    Teapot,
    CrownedHead,
    Elephant,
    Tree,
}
