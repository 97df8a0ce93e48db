namespace QVPlay.Engine.Audio;

enum AudioCommandKind : byte
{
    AddSource,
    RemoveSource,
    SetClip,
    Play,
    PlayAt,
    SetCut,
    Pause,
    Stop,
    Seek,
    Align,
    Follow,
    OneShot,
    SetVolume,
    SetPitch,
    SetLoop,
    SetChannel,
    SetParameter,
    SetCorrected,
}

/// <summary>One change from the main thread to the mixing thread.</summary>
struct AudioCommand
{
    public AudioCommandKind Kind;
    public SourceVoice? Voice;
    public SourceVoice? Leader;
    public AudioClip? Clip;
    public long Frame;
    public float Value;
    public int Index;
    /// <summary>The source's command number, echoed in its position reports.</summary>
    public int Sequence;
}

/// <summary>
/// Single-producer single-consumer ring: the main thread writes, then publishes a whole frame's
/// commands at once, so changes made in one frame (two sources started together) apply to the same sample.
/// </summary>
sealed class CommandRing
{
    readonly AudioCommand[] _slots;
    readonly int _mask;
    long _written;        // main thread only
    long _published;      // written by main, read by mixer
    long _consumed;       // written by mixer, read by main
    readonly Queue<AudioCommand> _overflow = new();

    public CommandRing(int capacity = 4096)
    {
        _slots = new AudioCommand[capacity];
        _mask = capacity - 1;
    }

    /// <summary>Main thread: queue a command (visible to the mixer after <see cref="Publish"/>).</summary>
    public void Write(in AudioCommand command)
    {
        if (_overflow.Count > 0 || _written - Volatile.Read(ref _consumed) >= _slots.Length)
        {
            _overflow.Enqueue(command);
            return;
        }
        _slots[_written & _mask] = command;
        _written++;
    }

    /// <summary>Main thread: every command written so far, the ones still waiting for room included.</summary>
    public long Written => _written + _overflow.Count;

    /// <summary>Main thread: hand everything written so far to the mixer.</summary>
    public void Publish()
    {
        while (_overflow.Count > 0 && _written - Volatile.Read(ref _consumed) < _slots.Length)
        {
            _slots[_written & _mask] = _overflow.Dequeue();
            _written++;
        }
        Volatile.Write(ref _published, _written);
    }

    /// <summary>Mixing thread: the next published command, if any.</summary>
    public bool TryRead(out AudioCommand command)
    {
        long consumed = _consumed;
        if (consumed >= Volatile.Read(ref _published))
        {
            command = default;
            return false;
        }
        ref var slot = ref _slots[consumed & _mask];
        command = slot;
        slot = default;
        Volatile.Write(ref _consumed, consumed + 1);
        return true;
    }
}
