using System.Numerics;
using Cartona.Engine.Scenes;
using Cartona.Engine.Tweens;
using Cartona.Engine.UI;

namespace Zemko.Cartona;

/// <summary>The dollar icons of one upgrade button and whether their flight is under way.</summary>
public sealed class CashFlowData
{
    public RectTransform[] Dollars = Array.Empty<RectTransform>();
    public RectTransform? Target;
    public bool isTweaning;
}

/// <summary>Dollar icons fly from the cash counter to the upgrade button just bought.</summary>
public sealed class CashFollowToUpgrade : Component
{
    public CashFlowData workerFlow = new(), speedFlow = new(), liftFlow = new();
    [Required] public RectTransform startingPos = null!;
    public Vector2 scaleUpValue;
    public float duration = 0.6f;
    // Kept as authored; nothing reads them.
    public bool isWorkDollarTweening, isSpeedDollarTweening, isLoadDollarTweening;

    protected override void OnStart() => scaleUpValue = Vector2.One;

    public void StartCashFlow(CartonaUI.ButtonType button)
    {
        var flow = button switch
        {
            CartonaUI.ButtonType.Worker => workerFlow,
            CartonaUI.ButtonType.Speed => speedFlow,
            CartonaUI.ButtonType.Timer => liftFlow,
            _ => null,
        };
        if (flow == null || flow.isTweaning) return;
        flow.isTweaning = true;
        TweenCash(flow);
    }

    public void TweenCash(CashFlowData cash)
    {
        if (cash.Dollars.Length == 0 || startingPos == null || cash.Target == null)
        {
            // Nothing to fly: the button must not stay locked out of its next flight.
            cash.isTweaning = false;
            return;
        }
        var seq = World.Tweens.Sequence();
        var target = cash.Target.Transform.Position;
        foreach (var dollar in cash.Dollars)
        {
            if (dollar == null) continue;
            var t = dollar.Transform;
            t.Position = startingPos.Transform.Position;
            seq.Join(t.TweenMove(target, duration).SetDelay(0.1f).SetEase(Ease.Linear));
            seq.Join(t.TweenScale(new Vector3(scaleUpValue.X, scaleUpValue.Y, 0f), 0.1f));
        }
        bool cleared = false;
        foreach (var dollar in cash.Dollars)
        {
            if (dollar == null) continue;
            dollar.Transform.TweenScale(Vector3.Zero, duration * 0.5f).SetDelay(1f).OnComplete(() =>
            {
                if (cleared) return;
                cleared = true;
                cash.isTweaning = false;
            });
        }
    }
}
