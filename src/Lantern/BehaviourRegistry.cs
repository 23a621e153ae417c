namespace Lantern;

/// <summary>
/// The components that take part in the frame: per-frame, late and physics-step lists of script
/// components, and those waiting for Start. Removal during iteration leaves a hole that is closed
/// after the pass, so a component removed mid-pass is never called and one added mid-pass waits for
/// the next pass.
/// </summary>
internal sealed class BehaviourRegistry
{
    private readonly SlotList _update = new(0);
    private readonly SlotList _lateUpdate = new(1);
    private readonly SlotList _fixedUpdate = new(2);
    // Two lists that trade places each pass, so running Starts does not copy the waiting list.
    private List<ScriptComponent> _pendingStart = new();
    private List<ScriptComponent> _starting = new();

    public int UpdateCount => _update.Count;

    public void Add(Component c)
    {
        if (c is not ScriptComponent s)
            return;
        if (s.HasUpdate)
            _update.Add(s);
        if (s.HasLateUpdate)
            _lateUpdate.Add(s);
        if (s.HasFixedUpdate)
            _fixedUpdate.Add(s);
        if (!s.IsStarted)
            _pendingStart.Add(s);
    }

    public void Remove(Component c)
    {
        if (c is not ScriptComponent s)
            return;
        _update.Remove(s);
        _lateUpdate.Remove(s);
        _fixedUpdate.Remove(s);
    }

    /// <summary>Runs Start of components that became enabled before this call, in that order.</summary>
    public void RunStarts()
    {
        if (_pendingStart.Count == 0)
            return;
        (_starting, _pendingStart) = (_pendingStart, _starting);
        // By index: a Start may reset the engine, which must not disturb this pass.
        for (var i = 0; i < _starting.Count; i++)
        {
            var s = _starting[i];
            if (s.IsStarted)
                continue;
            if (!s.TakesPart)
            {
                // Disabled before its Start: it starts when it is enabled again.
                continue;
            }
            s.IsStarted = true;
            s.CallStart();
        }
        _starting.Clear();
    }

    public void RunUpdate() => _update.Run(static s => s.CallUpdate());

    public void RunLateUpdate() => _lateUpdate.Run(static s => s.CallLateUpdate());

    public void RunFixedUpdate() => _fixedUpdate.Run(static s => s.CallFixedUpdate());

    public void Clear()
    {
        _update.Clear();
        _lateUpdate.Clear();
        _fixedUpdate.Clear();
        _pendingStart.Clear();
    }

    private sealed class SlotList(int id)
    {
        private readonly List<ScriptComponent?> _items = new();
        private int _holes;
        private int _running;

        public int Count => _items.Count - _holes;

        public void Add(ScriptComponent s)
        {
            if (s.Slots[id] >= 0)
                return;
            s.Slots[id] = _items.Count;
            _items.Add(s);
        }

        public void Remove(ScriptComponent s)
        {
            var slot = s.Slots[id];
            if (slot < 0)
                return;
            _items[slot] = null;
            s.Slots[id] = -1;
            _holes++;
            if (_running == 0)
                Compact();
        }

        public void Run(Action<ScriptComponent> call)
        {
            _running++;
            try
            {
                var count = _items.Count;
                for (var i = 0; i < count; i++)
                {
                    var s = _items[i];
                    if (s is not null && s.IsStarted)
                        call(s);
                }
            }
            finally
            {
                _running--;
                if (_running == 0 && _holes > 0)
                    Compact();
            }
        }

        public void Clear()
        {
            foreach (var s in _items)
            {
                if (s is not null)
                    s.Slots[id] = -1;
            }
            _items.Clear();
            _holes = 0;
        }

        private void Compact()
        {
            var write = 0;
            for (var read = 0; read < _items.Count; read++)
            {
                var s = _items[read];
                if (s is null)
                    continue;
                s.Slots[id] = write;
                _items[write++] = s;
            }
            _items.RemoveRange(write, _items.Count - write);
            _holes = 0;
        }
    }
}
