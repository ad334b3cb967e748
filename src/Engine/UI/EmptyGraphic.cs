namespace Chiselwork.Engine;

/// <summary>A graphic that draws nothing but still catches the pointer over its rectangle.</summary>
public class EmptyGraphic : Graphic
{
    public override bool drawsContent => false;
}
