using System.Text;

namespace Kickabout.Desktop.Platform;

/// <summary>
/// Standard output or standard error that never makes the game wait: whole lines go into a
/// bounded queue, and a background thread writes them to the stream. A reader that stops reading
/// (a pipe nobody empties) blocks only that thread; once the queue is full, further lines are
/// counted and dropped. A closed stream is not an error either: what is written to it is dropped.
/// </summary>
public sealed class NonBlockingWriter : TextWriter
{
    /// <summary>Lines the queue holds before new ones are dropped.</summary>
    public const int Capacity = 4096;

    private static readonly Encoding Utf8 = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false);

    private readonly Stream _stream;
    private readonly object _gate = new();
    private readonly string[] _queue = new string[Capacity];
    private readonly StringBuilder _partial = new();
    private int _head;
    private int _count;
    private bool _writing;
    private bool _closed;
    private long _dropped;
    private long _written;

    /// <summary>A writer over <paramref name="stream"/> (standard output or error), with its own thread.</summary>
    public NonBlockingWriter(Stream stream, string name)
    {
        _stream = stream;
        var thread = new Thread(Pump) { IsBackground = true, Name = $"kickabout {name}" };
        thread.Start();
    }

    /// <inheritdoc/>
    public override Encoding Encoding => Utf8;

    /// <summary>Lines dropped so far: the queue was full, or the stream was closed.</summary>
    public long Dropped => Interlocked.Read(ref _dropped);

    /// <summary>Lines written to the stream so far.</summary>
    public long Written => Interlocked.Read(ref _written);

    /// <inheritdoc/>
    public override void Write(char value)
    {
        lock (_gate)
        {
            _partial.Append(value);
            if (value == '\n') EnqueuePartial();
        }
    }

    /// <inheritdoc/>
    public override void Write(string? value)
    {
        if (string.IsNullOrEmpty(value)) return;
        lock (_gate)
        {
            _partial.Append(value);
            if (value[^1] == '\n') EnqueuePartial();
        }
    }

    /// <inheritdoc/>
    public override void WriteLine(string? value)
    {
        lock (_gate)
        {
            _partial.Append(value).Append(CoreNewLine);
            EnqueuePartial();
        }
    }

    /// <summary>Queues what was written without an end of line yet; waits for nothing.</summary>
    public override void Flush()
    {
        lock (_gate)
            if (_partial.Length > 0) EnqueuePartial();
    }

    /// <summary>
    /// Waits until everything queued has been written, as long as the writing goes on: it gives
    /// up after <paramref name="stall"/> without progress (a reader that never reads). True when
    /// all was written.
    /// </summary>
    public bool Drain(TimeSpan stall)
    {
        Flush();
        lock (_gate)
        {
            while (_count > 0 || _writing)
            {
                int before = _count;
                bool writingBefore = _writing;
                if (!Monitor.Wait(_gate, stall) && _count == before && _writing == writingBefore) return false;
            }
            return true;
        }
    }

    private void EnqueuePartial()
    {
        var text = _partial.ToString();
        _partial.Clear();
        if (_closed || _count == Capacity)
        {
            _dropped++;
            return;
        }
        _queue[(_head + _count) % Capacity] = text;
        _count++;
        Monitor.PulseAll(_gate);
    }

    private void Pump()
    {
        while (true)
        {
            string text;
            lock (_gate)
            {
                while (_count == 0) Monitor.Wait(_gate);
                text = _queue[_head];
                _queue[_head] = null!;
                _head = (_head + 1) % Capacity;
                _count--;
                _writing = true;
            }
            bool ok = Send(text);
            lock (_gate)
            {
                _writing = false;
                if (ok) _written++;
                else
                {
                    // The reader has gone (a closed pipe, a closed descriptor): everything from now on is dropped.
                    _closed = true;
                    _dropped += 1 + _count;
                    _count = 0;
                }
                Monitor.PulseAll(_gate);
            }
        }
    }

    private bool Send(string text)
    {
        if (_closed) return false;
        try
        {
            _stream.Write(Utf8.GetBytes(text));
            _stream.Flush();
            return true;
        }
        catch (Exception)
        {
            // A pipe with no reader, a closed descriptor (which .NET reports as access denied): this thread never dies of it.
            return false;
        }
    }
}
