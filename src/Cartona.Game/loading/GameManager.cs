using System.Globalization;
using System.Numerics;
using Cartona.Engine.Rendering;
using Cartona.Engine.Scenes;

namespace Zemko.Cartona;

/// <summary>
/// Sets a loading scene up: spawns the player's worker at spot 0 and the stored number of NPC workers at
/// the next spots, publishes them in the shared values, keeps a pool of puffs for workers bought during
/// play, credits cash per delivered item and announces the last delivery once.
/// </summary>
public sealed class GameManager : Component
{
    public int _moneyPerItem;
    /// <summary>Template of an NPC worker (an object with <see cref="NpcNavigation"/>).</summary>
    [Required] public Template worker = null!;
    /// <summary>Template of the player's worker (an object with <see cref="WorkerController"/>).</summary>
    [Required] public Template _mainWorkerTemplate = null!;
    /// <summary>Worker spots: 0 is the player's worker, 1, 2, … the NPC workers in spawn order.</summary>
    public List<Transform> positions = new();
    [Required] public Transform exitPosition = null!;
    [Required] public Template poofParticle = null!;
    public List<ParticleEffect> poofParticleStack = new();
    [Required] public NpcList _npcList = null!;
    [Required] public TransformList _idelPositions = null!;
    [Required] public PlayerRefrence _playerRefrence = null!;
    [Required] public IntVariable _totalItemsCount = null!;
    [Required] public IntVariable _cashPerItem = null!;
    public int _startingItems;
    public int spawnIndex;

    protected override void OnCreate()
    {
        _cashPerItem.Value = _moneyPerItem;
        Listen(EventManager.OnWorkerUpgrded, SpawnWorker);
        Listen(EventManager.OnItemPicked, OnItemPicked);
    }

    protected override void OnDisable()
    {
        _npcList.NpcNavigations = null;
        _idelPositions.Transforms = null;
        _playerRefrence.WorkerController = null;
        _cashPerItem.Value = 0;
    }

    protected override void OnStart()
    {
        InitlizeValues();
        InizlizeScene();
    }

    public void InitlizeValues()
    {
        _npcList.NpcNavigations = new List<NpcNavigation>();
        _idelPositions.Transforms = positions;
        poofParticleStack = new List<ParticleEffect>();
        _startingItems = _totalItemsCount.Value;
    }

    public void InizlizeScene()
    {
        if (positions.Count == 0)
        {
            World.Log.Error("GameManager has no worker spots; no worker is spawned.");
            return;
        }
        if (poofParticle != null)
        {
            var puff = NewPuff(positions[0].Position);
            if (puff != null) poofParticleStack.Add(puff);
        }

        int workers = StoredProgress.For(World).Get(StoredKeys.WorkersCountValue);
        for (int i = 1; i < workers; i++)
        {
            if (i >= positions.Count)
            {
                World.Log.Warning($"GameManager: {workers} workers are stored but only {positions.Count} spots exist; the rest stay home.");
                break;
            }
            var npc = SpawnNpc(i);
            if (npc != null) _npcList.NpcNavigations?.Add(npc);
            spawnIndex++;
        }

        if (_mainWorkerTemplate != null)
        {
            var obj = _mainWorkerTemplate.Instantiate(World, positions[0].Position, null);
            var player = obj.GetComponentInChildren<WorkerController>(includeInactive: true);
            player?.GetPositions(exitPosition, positions[0]);
            _playerRefrence.WorkerController = player;
        }
        else
        {
            World.Log.Error("GameManager has no template for the player's worker.");
        }
        spawnIndex++;

        EventManager.OnCheckSceneStatus?.Invoke();
    }

    /// <summary>Handler of <see cref="EventManager.OnWorkerUpgrded"/>: a bought worker appears at the next spot with a puff.</summary>
    public void SpawnWorker()
    {
        if (spawnIndex >= positions.Count)
        {
            World.Log.Warning($"GameManager: no spot left for worker {spawnIndex + 1}; the purchase spawns nobody.");
            return;
        }
        var npc = SpawnNpc(spawnIndex);
        if (npc != null)
        {
            npc.SceneObject.SetActive(true);
            _npcList.NpcNavigations?.Add(npc);
        }
        PlayParticle(positions[spawnIndex].Position);
        spawnIndex++;
    }

    /// <summary>Plays a puff at <paramref name="position"/>, reusing the first idle one of the pool.</summary>
    public void PlayParticle(Vector3 position)
    {
        for (int i = 0; i < poofParticleStack.Count; i++)
        {
            var idle = poofParticleStack[i];
            // A puff still playing is not cut short, and one being destroyed cannot be used again.
            // If none is left, a new one is made and joins the pool, which therefore grows to the
            // number of puffs that overlap.
            if (idle.IsPlaying || idle.Stage >= LifeStage.Destroying) continue;
            idle.Transform.Position = position;
            idle.Play();
            return;
        }
        var fresh = NewPuff(position);
        if (fresh == null) return;
        fresh.Play();
        poofParticleStack.Add(fresh);
    }

    /// <summary>Handler of <see cref="EventManager.OnItemPicked"/>: one item is in the truck.</summary>
    public void OnItemPicked()
    {
        _startingItems--;
        long cash = (long)StoredProgress.For(World).Get(StoredKeys.Cash) + _moneyPerItem;
        StoredProgress.For(World).Set(StoredKeys.Cash, (int)Math.Clamp(cash, 0, int.MaxValue));
        EventManager.OnCashUpdate?.Invoke(_moneyPerItem);

        var cutScene = CutSceneManager.instance;
        if (cutScene != null && cutScene.Stage >= LifeStage.Destroying) cutScene = null;
        if (_startingItems != 0 || (cutScene != null && cutScene.IsTimedOut)) return;
        EventManager.OnAllItemsCollected?.Invoke();
        cutScene?.StartWorkerInTruckTrack();
        var sound = SoundManager.Singleton;
        if (sound != null && sound.Stage < LifeStage.Destroying) sound.StopClockTimerSound();
    }

    private NpcNavigation? SpawnNpc(int spot)
    {
        if (worker == null)
        {
            World.Log.Error("GameManager has no NPC worker template.");
            return null;
        }
        var obj = worker.Instantiate(World, positions[spot].Position, null);
        obj.Name = "Worker " + (spot + 1).ToString(CultureInfo.InvariantCulture);
        // Inactive objects are searched too, since a worker may be spawned inactive and switched
        // on later.
        var npc = obj.GetComponentInChildren<NpcNavigation>(includeInactive: true);
        npc?.GetPositions(exitPosition, positions[spot]);
        return npc;
    }

    /// <summary>
    /// Returns null when no template is set or it holds no ParticleEffect, so callers check before
    /// they play or pool it.
    /// </summary>
    private ParticleEffect? NewPuff(Vector3 position)
    {
        if (poofParticle == null) return null;
        var obj = World.Instantiate(poofParticle, position, Quaternion.Identity);
        return obj.GetComponentInChildren<ParticleEffect>(includeInactive: true);
    }
}
