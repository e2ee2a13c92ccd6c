using Velmora.Engine.Core;

namespace Velmora.Engine.UI;

/// <summary>Sizes its rectangle to what its content prefers (text, or a layout group's children), per axis.</summary>
public sealed class ContentSizeFitter : Behaviour
{
    public FitMode horizontalFit;
    public FitMode verticalFit;
}
