using System.Runtime.InteropServices;
using Cartona.Engine;
using Cartona.Engine.Audio;
using Raylib_cs;

namespace Cartona.Desktop.Audio;

/// <summary>
/// Mirrors the world's audio state on the sound device, when there is one. The engine decides what
/// sounds (<see cref="AudioSystem"/> voices); each frame this back end starts the voices it has not
/// seen, updates volume and pitch of the others and stops the ones that are gone. With no device every
/// call is a no-op and the game runs silently. Every Raylib audio call is gated on the device being
/// ready: without one, raylib's audio functions touch uninitialised state.
/// </summary>
public static class RaylibAudioBackend
{
    // A clip converted once: the loaded sound plus aliases so one clip can overlap itself.
    private sealed class SoundSlot
    {
        public Sound Sound;
        public int Owner; // voice id currently using it, 0 when free
        public bool IsAlias;
    }

    // Looping voices stream from an in-memory WAV; raylib reads the WAV memory in place, so the copy
    // lives in unmanaged memory until the stream is unloaded.
    private sealed unsafe class MusicSlot
    {
        public Music Music;
        public byte* Data;
        public int Owner;
    }

    private sealed class Playing
    {
        public SoundSlot? Sound;
        public MusicSlot? Music;
        public int Stamp;
    }

    private const int MaxAliasesPerClip = 8;

    private static bool _ready;
    private static bool _started;
    private static int _stamp;
    private static readonly Dictionary<AudioClip, List<SoundSlot>> Sounds = new(ReferenceEqualityComparer.Instance);
    private static readonly Dictionary<AudioClip, List<MusicSlot>> Streams = new(ReferenceEqualityComparer.Instance);
    private static readonly Dictionary<int, Playing> Active = new();
    private static readonly List<int> Gone = new();
    private static readonly Stack<Playing> FreePlaying = new();

    /// <summary>Whether a sound device was opened.</summary>
    public static bool IsReady => _ready;

    /// <summary>Opens the sound device; without one the game runs silently and one info line says so.</summary>
    public static void Start(World world)
    {
        if (_started) { world.Audio.DeviceReady = _ready; return; }
        _started = true;
        try
        {
            Raylib.InitAudioDevice();
            _ready = Raylib.IsAudioDeviceReady();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            _ready = false;
        }
        world.Audio.DeviceReady = _ready;
        if (!_ready) world.Log.Info("No audio device: the game runs silently.");
    }

    /// <summary>Brings the device in line with the world's voices; call once per frame after the world step.</summary>
    public static void Update(World world)
    {
        if (!_ready) return;
        var audio = world.Audio;
        Raylib.SetMasterVolume(audio.MasterVolume);
        int stamp = ++_stamp;
        for (int i = 0; i < audio.VoiceCount; i++)
        {
            var voice = audio.GetVoice(i);
            if (!Active.TryGetValue(voice.Id, out var playing))
            {
                playing = Begin(voice);
                if (playing == null) continue;
                Active[voice.Id] = playing;
            }
            playing.Stamp = stamp;
            if (playing.Music is { } m)
            {
                var music = m.Music;
                music.Looping = voice.Loop;
                m.Music = music;
                Raylib.SetMusicVolume(music, voice.Volume);
                Raylib.SetMusicPitch(music, voice.Pitch);
                Raylib.UpdateMusicStream(music);
            }
            else if (playing.Sound is { } s)
            {
                Raylib.SetSoundVolume(s.Sound, voice.Volume);
                Raylib.SetSoundPitch(s.Sound, voice.Pitch);
            }
        }
        foreach (var kv in Active) if (kv.Value.Stamp != stamp) Gone.Add(kv.Key);
        for (int i = 0; i < Gone.Count; i++)
        {
            int id = Gone[i];
            End(id, Active[id]);
            Active.Remove(id);
        }
        Gone.Clear();
    }

    /// <summary>Stops everything, frees the converted clips and closes the device.</summary>
    public static unsafe void Stop()
    {
        _started = false;
        if (!_ready) return;
        foreach (var kv in Active) End(kv.Key, kv.Value);
        Active.Clear();
        foreach (var list in Sounds.Values)
        {
            // Aliases first: they share the loaded sound's samples.
            foreach (var s in list) if (s.IsAlias) Raylib.UnloadSoundAlias(s.Sound);
            foreach (var s in list) if (!s.IsAlias) Raylib.UnloadSound(s.Sound);
        }
        Sounds.Clear();
        foreach (var list in Streams.Values)
            foreach (var m in list)
            {
                Raylib.UnloadMusicStream(m.Music);
                NativeMemory.Free(m.Data);
            }
        Streams.Clear();
        Raylib.CloseAudioDevice();
        _ready = false;
    }

    private static Playing? Begin(in AudioVoice voice)
    {
        var p = FreePlaying.Count > 0 ? FreePlaying.Pop() : new Playing();
        p.Sound = null;
        p.Music = null;
        if (voice.Loop)
        {
            var m = TakeStream(voice.Clip, voice.Id);
            if (m == null) { FreePlaying.Push(p); return null; }
            var music = m.Music;
            music.Looping = true;
            m.Music = music;
            Raylib.SetMusicVolume(music, voice.Volume);
            Raylib.SetMusicPitch(music, voice.Pitch);
            Raylib.PlayMusicStream(music);
            p.Music = m;
        }
        else
        {
            var s = TakeSound(voice.Clip, voice.Id);
            if (s == null) { FreePlaying.Push(p); return null; }
            Raylib.SetSoundVolume(s.Sound, voice.Volume);
            Raylib.SetSoundPitch(s.Sound, voice.Pitch);
            Raylib.PlaySound(s.Sound);
            p.Sound = s;
        }
        return p;
    }

    private static void End(int id, Playing p)
    {
        if (p.Music is { } m && m.Owner == id)
        {
            Raylib.StopMusicStream(m.Music);
            m.Owner = 0;
        }
        if (p.Sound is { } s && s.Owner == id)
        {
            Raylib.StopSound(s.Sound);
            s.Owner = 0;
        }
        p.Sound = null;
        p.Music = null;
        FreePlaying.Push(p);
    }

    private static SoundSlot? TakeSound(AudioClip clip, int owner)
    {
        if (!Sounds.TryGetValue(clip, out var list))
        {
            list = new List<SoundSlot>();
            Sounds[clip] = list;
            var wave = Raylib.LoadWaveFromMemory(".wav", clip.ToWav());
            if (!Raylib.IsWaveValid(wave)) return null;
            var sound = Raylib.LoadSoundFromWave(wave);
            Raylib.UnloadWave(wave);
            if (!Raylib.IsSoundValid(sound)) return null;
            list.Add(new SoundSlot { Sound = sound });
        }
        if (list.Count == 0) return null;
        SoundSlot? free = null;
        foreach (var s in list)
            if (s.Owner == 0 || !Raylib.IsSoundPlaying(s.Sound)) { free = s; break; }
        if (free == null && list.Count < MaxAliasesPerClip)
        {
            free = new SoundSlot { Sound = Raylib.LoadSoundAlias(list[0].Sound), IsAlias = true };
            list.Add(free);
        }
        // Every copy busy: the oldest-started one is cut short, as a small mixer would.
        free ??= list[0];
        free.Owner = owner;
        return free;
    }

    private static unsafe MusicSlot? TakeStream(AudioClip clip, int owner)
    {
        if (!Streams.TryGetValue(clip, out var list))
        {
            list = new List<MusicSlot>();
            Streams[clip] = list;
        }
        foreach (var m in list)
            if (m.Owner == 0) { m.Owner = owner; Raylib.SeekMusicStream(m.Music, 0f); return m; }

        var wav = clip.ToWav();
        var data = (byte*)NativeMemory.Alloc((nuint)wav.Length);
        wav.AsSpan().CopyTo(new Span<byte>(data, wav.Length));
        Music music;
        var type = ".wav"u8;
        fixed (byte* typePtr = type)
        {
            // The literal is not zero-terminated: copy it with a terminator.
            sbyte* ext = stackalloc sbyte[type.Length + 1];
            for (int i = 0; i < type.Length; i++) ext[i] = (sbyte)typePtr[i];
            ext[type.Length] = 0;
            music = Raylib.LoadMusicStreamFromMemory(ext, data, wav.Length);
        }
        if (!Raylib.IsMusicValid(music))
        {
            NativeMemory.Free(data);
            return null;
        }
        var slot = new MusicSlot { Music = music, Data = data, Owner = owner };
        list.Add(slot);
        return slot;
    }
}
