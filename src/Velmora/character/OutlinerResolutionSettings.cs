using Velmora.Engine.Core;
using Velmora.Engine.Rendering;

namespace Velmora;

/// <summary>Thickens the camera's outline effect on wide screens: 3 dilate iterations from 2000 pixels across, else 2.</summary>
public sealed class OutlinerResolutionSettings : Behaviour
{
    public const int WideScreenWidth = 2000;

    public OutlineEffect? Outliner;

    protected override void Awake() => Outliner ??= GetComponent<OutlineEffect>();

    protected override void OnEnable()
    {
        if (Outliner is not null)
        {
            Outliner.dilateIterations = Host.Application.ScreenWidth >= WideScreenWidth ? 3 : 2;
        }
    }
}
