using System.Globalization;
using System.Numerics;
using Cartona.Engine.Scenes;
using Cartona.Engine.Tweens;
using Cartona.Engine.UI;

namespace Zemko.Cartona;

public sealed partial class CartonaUI
{
    public void Instance_OnUpgraded() { }

    public void Instance_OnTruckLeaving() { }

    public void Instance_OnEnableUI()
    {
        ToggleAllUI(true);
        _levelRepeatNumberText.Holder?.SetActive(true);
        // Once per scene: the intro hands the overlay back a single time.
        StopListening(EventManager.OnEnableUI, Instance_OnEnableUI);
    }

    public void Instance_OnDisableUI() => ToggleAllUI(false);

    public void Instance_OnGameStarted()
    {
        if (_joystick != null) _joystick.ShowWhenIdle = true;
        _startGamebutton?.SetActive(false);
        ToggleUpgradePanel(false);
    }

    public void Instance_OnItemPicked()
    {
        totalItems--;
        ShakeIcon(_objectsIcon);
        ShowItemsLeft();
        // An overview can stay up while the helpers deliver; its count follows the counter.
        if (_remainingItemsText != null && _remainingItemsText.SceneObject.ActiveSelf) ShowRemaining();
    }

    public void Instance_OnCashUpdate(float cost)
    {
        int stored = StoredProgress.For(World).Get(StoredKeys.Cash);
        float old = cashInWallet;
        cashInWallet = stored;
        ShakeIcon(_cashIcon);
        tweenCashIncrement();
        ShowCashText(old >= stored ? Enums.GenericStates.Negative : Enums.GenericStates.Positive, cost);
    }

    public void Instance_OnWorkerUpgrded()
    {
        ShowUpgradeText("+1 worker added");
        cashFollow?.StartCashFlow(ButtonType.Worker);
    }

    public void Instance_OnSpeedUpgraded(float speed)
    {
        ShowUpgradeText("Walking speed increase");
        cashFollow?.StartCashFlow(ButtonType.Speed);
    }

    public void Instance_OnTimerUpgraded(float time)
    {
        ShowUpgradeText("Timer increase");
        cashFollow?.StartCashFlow(ButtonType.Timer);
    }

    public void Instance_OnHighlighObjects()
    {
        _overviewShowing = true;
        ToggleTopUI(false);
        ClearBottomForOverview();
        if (_remainingItemsText == null) return;
        ShowRemaining();
        _remainingItemsText.SceneObject.SetActive(true);
    }

    private void ShowRemaining()
    {
        if (_remainingItemsText == null) return;
        _remainingItemsText.Value = RemainingItemsText(totalItems);
    }

    /// <summary>The overview's banner for <paramref name="count"/> items still to deliver; one item is not "items".</summary>
    public static string RemainingItemsText(int count) => count == 1
        ? "1 remaining item"
        : string.Format(CultureInfo.InvariantCulture, "{0} remaining items", count);

    public void Instance_OnDisableHighlights()
    {
        // An overview that outlasts the end of play (the clock ran out under it) closes without bringing
        // the counters back over the result card.
        if (!_playEnded) ToggleTopUI(true);
        _remainingItemsText?.SceneObject.SetActive(false);
        RestoreBottomAfterOverview();
        _overviewShowing = false;
        _overviewEndedFrame = Time.FrameCount;
    }

    private bool _overviewShowing;
    private long _overviewEndedFrame = -1;

    /// <summary>
    /// True while an overview shows and in the frame it ended: a key press then was the one that closed
    /// it, and the start control it brings back must not take the same press as well.
    /// </summary>
    public bool OverviewHasThisPress => _overviewShowing || _overviewEndedFrame == Time.FrameCount;

    // Before play the start control, the upgrade panel and the attempt line cover the lower half of a tall
    // screen, and the overview is for seeing the whole house: they step aside while it shows and come back
    // as they were (the tutorial may be withholding some of them), unless play started meanwhile.
    private bool _bottomCleared, _startWasShown, _panelWasActive, _attemptWasShown;

    private void ClearBottomForOverview()
    {
        if (_startRequested || _bottomCleared) return;
        _bottomCleared = true;
        _startWasShown = _startGamebutton?.ActiveSelf ?? false;
        _panelWasActive = _upgradePanelAnimator != null && _upgradePanelAnimator.HasParameter("Active") && _upgradePanelAnimator.GetBool("Active");
        _attemptWasShown = _levelRepeatNumberText.Holder?.ActiveSelf ?? false;
        _startGamebutton?.SetActive(false);
        if (_panelWasActive) ToggleUpgradePanel(false);
        _levelRepeatNumberText.Holder?.SetActive(false);
    }

    private void RestoreBottomAfterOverview()
    {
        if (!_bottomCleared) return;
        _bottomCleared = false;
        if (_startRequested) return;
        if (_startWasShown) _startGamebutton?.SetActive(true);
        if (_panelWasActive) ToggleUpgradePanel(true);
        if (_attemptWasShown) _levelRepeatNumberText.Holder?.SetActive(true);
    }

    public void Instance_OnAllItemsCollected()
    {
        ToggleAllUI(false);
        // An overview left open must not print its banner over the card.
        _playEnded = true;
        _remainingItemsText?.SceneObject.SetActive(false);
        winImage?.SetActive(true);
    }

    public void Instance_OnTimeOut()
    {
        if (failBasicParameters.Text != null)
            failBasicParameters.Text.Value = string.Format(CultureInfo.InvariantCulture, "{0} items remained", totalItems);
        failBasicParameters.Holder?.SetActive(true);
        ToggleAllUI(false);
        _playEnded = true;
        _remainingItemsText?.SceneObject.SetActive(false);
    }

    private bool _playEnded;

    private void ShowUpgradeText(string text)
    {
        // Upgrades bought in quick succession would print their sentences over each other on the same
        // path; the newest one replaces any still on its way.
        foreach (var running in _upgradeTweenCollection)
        {
            if (!running.SceneObject.ActiveSelf) continue;
            // Two kills are needed: move and scale run on the transform, while the fade and the
            // sequence belong to the label.
            World.Tweens.Kill(running.Transform);
            World.Tweens.Kill(running);
            // Hiding normally happens when the sequence completes; a flight cut short is hidden
            // here so that its label becomes free.
            running.SceneObject.SetActive(false);
        }
        // The loop has just freed the whole pool, so this reuses its first label and makes a new
        // one only while the pool is empty.
        var label = GetUpgradeText();
        if (label == null) return;
        label.Value = text;
        TweenUpgradeText(label);
    }

    /// <summary>The first idle upgrade text, or a new one from the template.</summary>
    public Text? GetUpgradeText()
    {
        foreach (var label in _upgradeTweenCollection)
            if (!label.SceneObject.ActiveSelf) return label;
        if (_upgradeTextTemplate == null) return null;
        var made = World.Instantiate(_upgradeTextTemplate, _upgradeTextParent).GetComponent<Text>();
        if (made == null) return null;
        _upgradeTweenCollection.Add(made);
        return made;
    }

    public void TweenUpgradeText(Text label)
    {
        var t = label.Transform;
        World.Tweens.Kill(t);
        World.Tweens.Kill(label);
        // A finished run leaves the label transparent, moved and enlarged, so its state is reset
        // before reuse.
        label.Alpha = 1f;
        t.LocalPosition = Vector3.Zero;
        t.LocalScale = Vector3.One;
        label.SceneObject.SetActive(true);
        var seq = World.Tweens.Sequence();
        // Index 1 is the destination; without it the text grows and fades in place.
        if (_upgradeTweenPositions.Length > 1 && _upgradeTweenPositions[1] != null)
            seq.Join(t.TweenMove(_upgradeTweenPositions[1].Transform.Position, 2f));
        seq.Join(t.TweenScale(1.2f, 2f));
        // The fade starts at second 1 and lasts 1 second, so the text is fully opaque for the
        // first half and vanishes as the 2-second move and scale end.
        seq.Insert(1f, label.TweenFade(0f, 1f));
        seq.SetTarget(label).OnComplete(() => label.SceneObject.SetActive(false));
    }

    /// <summary>Counts the cash label up (or down) to the wallet over one second.</summary>
    public void tweenCashIncrement()
    {
        currentCash = (int)cashInWallet;
        // Kill the old tween before storing the new one: its kill callback clears this field and
        // would otherwise wipe the new handle.
        _cashIncrementTween?.Kill();
        // PERF: the counter runs on every delivery; its tween is reused, so the handle is let go as it ends.
        _cashIncrementTween = World.Tweens.To(_getCounted ??= () => tweenCash, _setCounted ??= ShowCounted, currentCash, 1f)
            .SetTarget(this).SetReusable()
            .OnComplete(_counterEnded ??= () => _cashIncrementTween = null)
            .OnKill(_counterEnded);
    }

    private void ShowCounted(int value)
    {
        // Stored even when the text stays as it is, because the next count starts from this value.
        // A count from 100 to 70 interrupted at 85 goes on from 85, without a jump.
        tweenCash = value;
        // The counter steps most frames without changing the figure; the shown text then stays.
        if (cashText == null || value == _countedShown) return;
        _countedShown = value;
        cashText.Value = value.ToString(CultureInfo.InvariantCulture);
    }

    public void ShowCashText(Enums.GenericStates state, float cost)
    {
        Text? label = null;
        foreach (var l in cashIncrementStack)
            if (!l.SceneObject.ActiveSelf) { label = l; break; }
        if (label == null) return;
        bool negative = state == Enums.GenericStates.Negative;
        // Every delivery shows the same figure: its text is made once and kept until the figure changes.
        if (_cashChangeText == null || _cashChangeNegative != negative || _cashChangeCost != cost)
        {
            // The null test above covers the first call, where a positive change of 0 would match
            // the fields' defaults.
            _cashChangeText = string.Format(CultureInfo.InvariantCulture, negative ? "- {0}" : "+ {0}", cost);
            _cashChangeNegative = negative;
            _cashChangeCost = cost;
        }
        label.Value = _cashChangeText;
        label.Color = negative ? _negativeCoinColor : _positiveCoinColor;
        var t = label.Transform;
        World.Tweens.Kill(t);
        if (cashIncrementStartingPos != null) t.Position = cashIncrementStartingPos.Position;
        label.SceneObject.SetActive(true);
        // Read after the label is placed, so without an end position it rests at its start for 2.6
        // seconds and then hides.
        var end = cashIncrementEndPos != null ? cashIncrementEndPos.Position : t.Position;
        t.TweenMove(end, 2.6f).SetEase(Ease.OutExpo).SetReusable().OnComplete(HiderOf(label));
    }

    /// <summary>The completion that hides <paramref name="label"/>, made once per pooled label.</summary>
    private Action HiderOf(Text label)
    {
        _labelHiders ??= new Dictionary<Text, Action>(CashLabelPoolSize);
        if (!_labelHiders.TryGetValue(label, out var hide))
        {
            var obj = label.SceneObject;
            _labelHiders[label] = hide = () => obj.SetActive(false);
        }
        return hide;
    }

    public void IntantiateCashIncrement()
    {
        cashInWallet = StoredProgress.For(World).Get(StoredKeys.Cash);
        currentCash = tweenCash = (int)cashInWallet;
        if (cashText != null) cashText.Value = currentCash.ToString(CultureInfo.InvariantCulture);
        _countedShown = currentCash;
        cashIncrementVal = "+" + (_cashPerItem?.Value ?? 0).ToString(CultureInfo.InvariantCulture);
        cashIncrementStack = new List<Text>(CashLabelPoolSize);
        AddCashLabel();
    }

    public void InstantiateCashIncrementCash()
    {
        // Starts at 1 because IntantiateCashIncrement already added one label: 1 + 11 makes the
        // pool of 12.
        for (int i = 1; i < CashLabelPoolSize; i++) AddCashLabel();
    }

    private void AddCashLabel()
    {
        if (cashIncrementTemplate == null) return;
        var obj = World.Instantiate(cashIncrementTemplate, cashIncrementParent);
        if (cashIncrementStartingPos != null) obj.Transform.Position = cashIncrementStartingPos.Position;
        obj.Transform.LocalScale = Vector3.One;
        var label = obj.GetComponent<Text>();
        if (label == null) return;
        // A placeholder showing the cash per item; ShowCashText overwrites it before a flight.
        label.Value = cashIncrementVal;
        cashIncrementStack.Add(label);
    }
}
