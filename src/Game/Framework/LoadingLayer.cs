using System.Collections;
using System.Numerics;
using Engine;
using Engine.Ui;

namespace Game.Framework;

/// <summary>
/// The busy overlay shown while a server request that asks for it runs: it covers the screen, catches the
/// pointer and turns its spinner one step a frame. The screen manager ignores the back key while it is active.
/// </summary>
public partial class LoadingLayer : Behaviour
{
    public Image? indicatorImg;
    private Routine? _spin;

    protected override void OnEnable()
    {
        if (_spin is { IsRunning: true }) return;
        _spin = StartRoutine(Spin());
    }

    protected override void OnDisable()
    {
        StopRoutine(_spin);
        _spin = null;
    }

    private IEnumerator Spin()
    {
        while (true)
        {
            if (indicatorImg.Exists())
                indicatorImg!.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 10f * MathF.PI / 180f) * indicatorImg.Transform.Rotation;
            yield return Util.WaitForSeconds(0.01f);
        }
    }
}
