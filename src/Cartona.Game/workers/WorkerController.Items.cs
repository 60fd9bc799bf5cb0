using Cartona.Engine.Physics;
using Cartona.Engine.Scenes;
using Cartona.Engine.Tweens;

namespace Zemko.Cartona;

// The player's worker and the items: tracking what is in reach, the gauge, the walk to the standing
// spot, the grab, the delivery and the time-out.
public sealed partial class WorkerController
{
    private void OnReachEnter(Collider other)
    {
        var obj = other.SceneObject;
        var npc = obj.GetComponentInParent<IWorker>();
        if (npc != null && npc.CheckIfWorkerIdel())
        {
            ItemRegistry.LazyWorkerSet();
            _angryParticle.Play();
            World.Log.Info("Angry emoji");
        }

        var item = obj.GetComponentInParent<PickUpItems>();
        if (item == null) return;
        _piecesInReach.Add(other);
        if (_pickUpItems == null && IsTrackable(item)) Track(item);
    }

    private void OnReachExit(Collider other)
    {
        if (other.SceneObject.GetComponentInParent<PickUpItems>() == null) return;
        _piecesInReach.Remove(other);
        if (_playerActionState != Enums.PlayerActionState.Idel || _pickUpItems == null) return;
        // Any item leaving ends the tracking, even when the tracked one is still in reach.
        _pickUpItems.AwayFromPlayer();
        _pickUpItems = null;
        _pickUpItemInTrigger = null;
        _isNearItem = false;
        // The gauge only resets while something is tracked: left up here, it stayed over the worker's
        // head half full (a helper's piece passing by ends the tracking mid-fill).
        _ItemPickUpTimer = 0f;
        _loadingCanvas.ResetFillCanvas();
    }

    private static bool IsTrackable(PickUpItems item) =>
        item.ItemState is not (Enums.ItemState.InAIHand or Enums.ItemState.InPlayerHand)
        && item.ItemType != Enums.ItemType.BottomItem;

    private void Track(PickUpItems item)
    {
        _pickUpItemInTrigger = item;
        _pickUpItems = item.GetItem();
        _pickUpItems.ItemNearPlayer();
        _isNearItem = true;
    }

    /// <summary>
    /// A piece never enters the reach twice while it stays inside it: one that was passed over (the hands
    /// were full, it lay under another piece, another piece was tracked and a third one left) stood beside
    /// the worker for good with no gauge, and in a crowded room nothing could be picked up again. So
    /// when the worker steps under the stick with nothing tracked, the first takeable piece still inside
    /// is met again as if it had just come within reach.
    /// </summary>
    private void MeetPieceStillInReach()
    {
        if (_pickUpItems != null || _piecesInReach.Count == 0 || _moveVelocity == 0f) return;
        if (_playerActionState != Enums.PlayerActionState.Idel || _playerControllerState != Enums.PlayerControllerState.CharacterController) return;
        for (int i = 0; i < _piecesInReach.Count; i++)
        {
            var c = _piecesInReach[i];
            if (c.SceneObject.IsDestroyed || !c.SceneObject.ActiveInHierarchy) continue;
            var item = c.SceneObject.GetComponentInParent<PickUpItems>();
            if (item == null || !IsTrackable(item)) continue;
            Track(item);
            return;
        }
    }

    private void Gauge()
    {
        MeetPieceStillInReach();
        if (!_isNearItem || _playerActionState != Enums.PlayerActionState.Idel)
        {
            _ItemPickUpTimer = 0f;
            return;
        }
        if (_moveVelocity == 0f)
        {
            _ItemPickUpTimer += Time.DeltaTime;
            _loadingCanvas.FillRealtime(_ItemPickUpTimer);
        }
        else
        {
            _ItemPickUpTimer = 0f;
            _loadingCanvas.ResetFillCanvas();
        }
        if (_ItemPickUpTimer > _pickupTimer && _playerControllerState == Enums.PlayerControllerState.CharacterController)
            PickUpItem();
    }

    private void PickUpItem()
    {
        var item = _pickUpItemInTrigger;
        if (item == null || _pickUpItems == null) return;
        SetRadius(CarryingRadius);
        _playerActionState = Enums.PlayerActionState.ReadyToPick;
        _loadingCanvas.ResetFillCanvas();
        _targetPosition = item.itemsData.StandingPosition;
        _worker.ItemID = item.idName;
        _itemsData = item.GetItemDataForPlayer();
        item.ItemState = Enums.ItemState.InPlayerHand;
        EnterMode(Enums.PlayerControllerState.NavMesh);
        ItemRegistry.RemoveItemFromCollection(item);
        EventManager.OnPlayerTakingItem?.Invoke(item);
        if (_targetPosition != null) _agent.SetDestination(_targetPosition.Position);
    }

    private void ArrivalTest()
    {
        if (_agent == null || !_agent.Enabled || _agent.PathPending) return;
        if (_agent.RemainingDistance > _agent.StoppingDistance) return;
        if (_agent.HasPath && _agent.Velocity != System.Numerics.Vector3.Zero) return;
        // The turn to the item has already begun, so further frames at the spot must not start it
        // again.
        if (_playerActionState == Enums.PlayerActionState.ItemPickedUp) return;

        // With nothing left to fetch, this is the end of a walk to the idle spot or the exit.
        if (_isGrabbed || _pickUpItems == null)
        {
            // The arrival holds every frame the worker stands there; one turn at a time is enough.
            if (!Transform.IsTweening()) Transform.TweenRotate(ParkedFacing, TurnTime).SetReusable();
            return;
        }
        _playerActionState = Enums.PlayerActionState.ItemPickedUp;
        var facing = _targetPosition != null ? _targetPosition.Rotation : Transform.Rotation;
        Transform.TweenRotate(facing, TurnTime).SetReusable().OnComplete(_facingItem ??= FacingItem);
    }

    private void FacingItem()
    {
        if (_pickUpItems == null || _itemsData == null) return;
        _pickUpItems.ItemBeingPicked();
        _armsIk.GrabItem(_itemsData);
    }

    private void OnItemGrabbed()
    {
        EnterMode(Enums.PlayerControllerState.CharacterController);
        _isGrabbed = true;
        _worker.IsGrabbed = true;
        _pickUpItems?.ItemInHand();
        _worker.ShowThrough(_pickUpItems, true);
    }

    private void OnResetNpc()
    {
        _targetPosition = null;
        _armsIk.ResetIK();
        _worker.ShowThrough(_pickUpItems, false);
        _pickUpItems?.ThrowAwayItem();
        _isGrabbed = false;
        _worker.IsGrabbed = false;
        _playerActionState = Enums.PlayerActionState.Idel;
        SetRadius(BodyRadius);
        ResetItemParameters();
    }

    private void ResetItemParameters()
    {
        _isNearItem = false;
        _loadingCanvas.ResetFillCanvas();
        _ItemPickUpTimer = 0f;
        _pickUpItems = null;
        _itemsData = null;
        _pickUpItemInTrigger = null;
    }

    private void Instance_OnAIGrabbedItem(PickUpItems item)
    {
        if (item == null || item != _pickUpItems) return;
        ResetItemParameters();
    }

    private void Instance_OnAllItemsCollected()
    {
        EnterMode(Enums.PlayerControllerState.NavMesh);
        if (_exitPosition != null) _agent.SetDestination(_exitPosition.Position);
    }

    private void Instance_OnGameStarted() => EnterMode(Enums.PlayerControllerState.CharacterController);

    private void Instance_OnTimeOut()
    {
        if (_playerActionState is Enums.PlayerActionState.ReadyToPick or Enums.PlayerActionState.ItemPickedUp)
        {
            _worker.ShowThrough(_pickUpItems, false);
            _pickUpItems?.DropItem();
            _armsIk.ResetIK();
            if (_agent != null && _agent.Enabled) _agent.IsStopped = true;
        }
        _isTimeOut = true;
        _rigidbody.Stop();
        _animator.SetInteger(SadParameter, World.Random.Range(1, 4));
    }
}
