namespace ZVCore.UI;

/// <summary>A UI graphic that draws nothing but still catches touches within its rectangle.</summary>
public class NonDrawingGraphic : Graphic
{
    public override void SetMaterialDirty() { }

    public override void SetVerticesDirty() { }

    public override bool drawsContent => false;
}
