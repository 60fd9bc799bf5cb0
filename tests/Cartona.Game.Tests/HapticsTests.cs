/*
 * Checks the vibration code against a fake Android bridge that records Java calls as text, so each
 * test compares exact call lists. AndroidVibrator holds its bridge statically: the constructor
 * installs the fake and Dispose takes it out again. A test sets the fake's switches, installs it
 * again where start-up lookups must see them, clears the record, then vibrates and reads what was
 * asked of the device.
 */
using Cartona.Engine;
using Cartona.Engine.Storage;
using ImpulseVibrations;
using Zemko.Cartona;
using Zemko.Cartona.Platform;

namespace Cartona.Game.Tests;

/// <summary>A bridge that answers like an Android device of a given API level and records every Java call.</summary>
internal sealed class FakeAndroid : IAndroidBridge
{
    /// <summary>
    /// Shared by every object and class handed out, so entries stand in call order across all of
    /// them. Only Call and CallStatic write here; class lookups, view lookups and static field
    /// reads leave no entry.
    /// </summary>
    public readonly List<string> Calls = new();
    public int SdkLevel = 30;
    public bool FailSdkQuery;
    public bool HasVibratorService = true;
    public bool HasView = true;
    /// <summary>A class the device does not have: its lookup finds nothing.</summary>
    public string? MissingClass;

    private sealed class Obj : IJavaObject
    {
        private readonly FakeAndroid _device;
        private readonly string _name;
        public Obj(FakeAndroid device, string name) { _device = device; _name = name; }
        /// <summary>
        /// Lets an object passed as an argument show up by name in the record, as in
        /// "vibrator.vibrate(effect)".
        /// </summary>
        public override string ToString() => _name;
        public object? Call(string method, params object?[] args)
        {
            _device.Calls.Add($"{_name}.{method}({string.Join(", ", args.Select(a => a?.ToString() ?? "null"))})");
            // The call is recorded before it is answered, so even a refused service request leaves
            // an entry. Methods not listed answer null, as a void Java method would.
            return method switch
            {
                "getSystemService" => _device.HasVibratorService ? new Obj(_device, "vibrator") : null,
                "hasVibrator" => true,
                "performHapticFeedback" => true,
                _ => null,
            };
        }
    }

    private sealed class Cls : IJavaClass
    {
        private readonly FakeAndroid _device;
        private readonly string _name;
        public Cls(FakeAndroid device, string name) { _device = device; _name = name; }
        public object? CallStatic(string method, params object?[] args)
        {
            _device.Calls.Add($"{_name}.{method}({string.Join(", ", args)})");
            return method == "createOneShot" ? new Obj(_device, "effect") : null;
        }
        public object? GetStatic(string field)
        {
            // Stands for a device where reading the field throws, which the caller has to turn
            // into -1.
            if (_device.FailSdkQuery) throw new InvalidOperationException("no such field");
            return field == "SDK_INT" ? _device.SdkLevel : null;
        }
    }

    public IJavaObject? CurrentActivity => new Obj(this, "activity");
    public IJavaObject? GetPlayerView(IJavaObject activity) => HasView ? new Obj(this, "view") : null;
    /// <summary>
    /// With MissingClass left null every lookup succeeds, since no class name equals null.
    /// </summary>
    public IJavaClass? FindClass(string className) => className == MissingClass ? null : new Cls(this, className);
}

public class HapticsTests : IDisposable
{
    private readonly HeadlessHost _host = new(new WorldOptions { Store = new MemoryKeyValueStore() });
    private readonly FakeAndroid _android = new();

    public HapticsTests() => AndroidVibrator.Initialise(_android);

    public void Dispose()
    {
        AndroidVibrator.Initialise(null);
        _host.Dispose();
    }

    /// <summary>
    /// Drops what Initialise recorded, such as fetching the vibrator service, so only later calls
    /// count. It returns the live list, not a copy: calls made after this line still appear in the
    /// caller's variable.
    /// </summary>
    private List<string> CallsAfterSetUp()
    {
        _android.Calls.Clear();
        return _android.Calls;
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(null, false)] // absent reads as off; the first-run initialiser stores 1 before any level
    public void A_tick_asks_the_root_view_for_virtual_key_feedback_unless_switched_off(int? stored, bool expectCall)
    {
        // The null case leaves the key out of the store altogether, which differs from storing 0
        // but must read the same.
        if (stored is int v) _host.World.Store.SetInt("Vibration", v);
        var calls = CallsAfterSetUp();
        VibrationManager.Vibrate(StoredProgress.For(_host.World));
        // The arguments are VIRTUAL_KEY (1) and FLAG_IGNORE_GLOBAL_SETTING (2).
        Assert.Equal(expectCall ? new[] { "view.performHapticFeedback(1, 2)" } : Array.Empty<string>(), calls);
        Assert.Equal(!expectCall, VibrationManager.IsNotVibrating(StoredProgress.For(_host.World)));
    }

    /// <summary>
    /// Amplitude 300 is cut to 255, -7 is raised to -1 and 128 passes unchanged. At level 25 no
    /// call at all is expected, not even the creation of an effect.
    /// </summary>
    [Theory]
    [InlineData(30, 300, "255")]
    [InlineData(26, -7, "-1")]
    [InlineData(26, 128, "128")]
    [InlineData(25, 100, null)]
    public void One_shot_vibration_clamps_the_amplitude_and_needs_api_26(int sdk, int amplitude, string? expectedAmplitude)
    {
        // Set after the constructor has installed the bridge, so the test relies on the level
        // being read when vibrating and not remembered from Initialise.
        _android.SdkLevel = sdk;
        var calls = CallsAfterSetUp();
        AndroidVibrator.Vibrate(50, amplitude);
        var expected = expectedAmplitude == null
            ? Array.Empty<string>()
            : new[] { $"android.os.VibrationEffect.createOneShot(50, {expectedAmplitude})", "vibrator.vibrate(effect)" };
        Assert.Equal(expected, calls);
    }

    [Fact]
    public void Without_a_bridge_or_services_everything_silently_does_nothing()
    {
        AndroidVibrator.Initialise(null);
        Assert.False(Vibrator.IsHapticEngineSupported);
        Assert.False(Vibrator.AndroidVibrate(HapticFeedbackConstants.VIRTUAL_KEY, HapticFeedbackConstants.FLAG_IGNORE_GLOBAL_SETTING));
        Assert.Equal(-1, Vibrator.GetAndroidSDKLevel());
        // Nothing to compare here: the call only has to return without throwing.
        Vibrator.AndroidVibrate(50, 100);

        _android.HasVibratorService = false;
        _android.HasView = false;
        // The vibrator is fetched during Initialise, so the missing service takes effect only if
        // the bridge is installed again after the switches change.
        AndroidVibrator.Initialise(_android);
        _host.World.Store.SetInt("Vibration", 1);
        var calls = CallsAfterSetUp();
        VibrationManager.Vibrate(StoredProgress.For(_host.World));
        AndroidVibrator.Vibrate(50, 100);
        Assert.Empty(calls);
    }

    [Fact]
    public void A_failing_sdk_query_reads_minus_one_and_disables_one_shots()
    {
        _android.FailSdkQuery = true;
        Assert.Equal(-1, AndroidVibrator.GetAndroidSDKLevel());
        var calls = CallsAfterSetUp();
        AndroidVibrator.Vibrate(50, 100);
        Assert.Empty(calls);
        // Haptic support does not hang on the SDK level: a failed query stops one-shots, yet the
        // engine still counts as supported.
        Assert.True(Vibrator.IsHapticEngineSupported);
    }

    [Fact]
    public void Without_the_effect_class_a_one_shot_asks_nothing_of_the_vibrator()
    {
        _android.MissingClass = "android.os.VibrationEffect";
        // Installed again so that a class lookup made at start-up also finds nothing.
        AndroidVibrator.Initialise(_android);
        var calls = CallsAfterSetUp();
        AndroidVibrator.Vibrate(50, 100);
        Assert.Empty(calls);
    }
}
