using Farshot.Platform;

namespace Farshot.Game;

/// <summary>The outcome of asking for a binding: what happened, in the words the Controls page shows.</summary>
public sealed record RebindResult(bool Done, string Message);

/// <summary>
/// The player's bindings of the rebindable controls of <see cref="ControlsTable"/>: a mouse slot (a mouse button,
/// or the wheel for the zoom step) and a keyboard slot (a key) each, the table's defaults where the player set
/// nothing. <c>settings.json</c> stores them under "bindings" by control id and slot
/// (<c>"fire": { "mouse": "MouseLeft", "keyboard": "F" }</c>). A binding already on another control is swapped
/// with it; one on a fixed control's key is refused.
/// </summary>
public sealed class PlayerBindings
{
    public const string MouseSlot = "mouse", KeyboardSlot = "keyboard";

    private readonly Dictionary<(string Id, ControlDevice Slot), Binding> bound = [];

    /// <summary>The table's defaults.</summary>
    public PlayerBindings() => RestoreDefaults();

    public Binding Get(string id, ControlDevice slot) => bound.TryGetValue((id, slot), out var b) ? b : Binding.None;

    /// <summary>Every control back to the table's bindings.</summary>
    public void RestoreDefaults()
    {
        bound.Clear();
        foreach (var a in ControlsTable.Rebindable)
        {
            bound[(a.Id, ControlDevice.Mouse)] = a.DefaultMouse;
            bound[(a.Id, ControlDevice.Keyboard)] = a.DefaultKeyboard;
        }
    }

    /// <summary>The bindings that differ from the table's, as <c>settings.json</c> stores them.</summary>
    public Dictionary<string, Dictionary<string, string>> ToSettings()
    {
        var stored = new Dictionary<string, Dictionary<string, string>>();
        foreach (var a in ControlsTable.Rebindable)
        {
            var slots = new Dictionary<string, string>();
            if (Get(a.Id, ControlDevice.Mouse) != a.DefaultMouse) slots[MouseSlot] = Get(a.Id, ControlDevice.Mouse).Name;
            if (Get(a.Id, ControlDevice.Keyboard) != a.DefaultKeyboard) slots[KeyboardSlot] = Get(a.Id, ControlDevice.Keyboard).Name;
            if (slots.Count > 0) stored[a.Id] = slots;
        }
        return stored;
    }

    /// <summary>
    /// Reads the stored bindings over the defaults. A control or slot that does not exist, a name that is no
    /// key or button, one of the wrong kind for its slot, on a fixed key, or already taken by a control read
    /// before keeps the default, with a warning naming it (<paramref name="warn"/>).
    /// </summary>
    public static PlayerBindings FromSettings(Dictionary<string, Dictionary<string, string>>? stored, Action<string> warn)
    {
        var bindings = new PlayerBindings();
        if (stored is null) return bindings;
        foreach (var (id, slots) in stored)
        {
            var control = ControlsTable.Find(id);
            if (control is not { Rebindable: true })
            {
                warn($"bindings: \"{Log.Escape(id)}\" is no control that can be moved; it is left out.");
                continue;
            }
            if (slots is null) continue;
            foreach (var (slotName, name) in slots)
            {
                ControlDevice? slot = slotName switch { MouseSlot => ControlDevice.Mouse, KeyboardSlot => ControlDevice.Keyboard, _ => null };
                if (slot is not { } s)
                {
                    warn($"bindings.{id}: \"{Log.Escape(slotName)}\" is no slot (mouse or keyboard); it is left out.");
                    continue;
                }
                if (!Binding.TryParse(name, out var binding))
                {
                    warn($"bindings.{id}.{slotName}: \"{Log.Escape(name ?? "")}\" is no key or mouse button; using {Shown(control.Default(s))}.");
                    continue;
                }
                if (Problem(control, s, binding) is { } problem)
                {
                    warn($"bindings.{id}.{slotName}: {binding.Name} {problem}; using {Shown(control.Default(s))}.");
                    continue;
                }
                if (!binding.IsNone && bindings.Holder(binding, control.Id, s) is { } holder)
                {
                    warn($"bindings.{id}.{slotName}: {binding.Name} is already {holder.Action}'s; using {Shown(control.Default(s))}.");
                    continue;
                }
                bindings.bound[(id, s)] = binding;
            }
        }
        // A default left in place may now be another control's binding: the later one gives it up.
        foreach (var a in ControlsTable.Rebindable)
            foreach (var s in new[] { ControlDevice.Mouse, ControlDevice.Keyboard })
            {
                var b = bindings.Get(a.Id, s);
                if (!b.IsNone && bindings.Holder(b, a.Id, s) is { } other && Before(other, a))
                {
                    warn($"bindings: {b.Name} is {other.Action}'s; {a.Action} has none on the {SlotName(s)}.");
                    bindings.bound[(a.Id, s)] = Binding.None;
                }
            }
        return bindings;
    }

    private static bool Before(ControlAction a, ControlAction b)
    {
        foreach (var x in ControlsTable.Actions)
        {
            if (ReferenceEquals(x, a)) return true;
            if (ReferenceEquals(x, b)) return false;
        }
        return false;
    }

    /// <summary>
    /// Binds a slot of a control. What another control had is swapped with it (that control gets this slot's
    /// old binding, or none where that cannot go); a fixed key or the wrong kind for the slot is refused.
    /// </summary>
    public RebindResult Set(string id, ControlDevice slot, Binding binding)
    {
        var control = ControlsTable.Find(id) ?? throw new ArgumentException($"No control \"{id}\".", nameof(id));
        if (!control.Rebindable) throw new ArgumentException($"{control.Action} cannot be moved.", nameof(id));
        if (Problem(control, slot, binding) is { } problem) return new RebindResult(false, $"{binding.Label} {problem}: {control.Action} keeps {Shown(Get(id, slot))}.");
        var old = Get(id, slot);
        if (old == binding) return new RebindResult(true, $"{control.Action}: {Shown(binding)}.");
        string message = $"{control.Action}: {Shown(binding)}.";
        if (!binding.IsNone && Holder(binding, id, slot) is { } other)
        {
            var otherSlot = SlotOf(other, binding);
            var given = Problem(other, otherSlot, old) is null ? old : Binding.None;
            bound[(other.Id, otherSlot)] = given;
            message = $"{control.Action}: {Shown(binding)}, swapped: {other.Action} is now {Shown(given)}.";
        }
        bound[(id, slot)] = binding;
        return new RebindResult(true, message);
    }

    /// <summary>Why a binding cannot go into a slot of a control, or null when it can.</summary>
    private static string? Problem(ControlAction control, ControlDevice slot, Binding binding)
    {
        if (binding.IsNone) return null;
        if (slot == ControlDevice.Mouse && !control.HasMouseSlot) return "is no key: the window takes keys only";
        if (slot == ControlDevice.Mouse && binding.Kind == BindingKind.Key) return "is a key: this column takes a mouse button";
        if (slot == ControlDevice.Keyboard && binding.Kind != BindingKind.Key) return "is no key: this column takes a key";
        if (binding.Kind == BindingKind.Wheel && control.Id != "zoomStep") return "only steps the zoom";
        if (binding.Kind == BindingKind.Key && ControlsTable.FixedUse(binding.Key, control.Id) is { } use) return use;
        return null;
    }

    /// <summary>The control other than this slot that has the binding.</summary>
    private ControlAction? Holder(Binding binding, string exceptId, ControlDevice exceptSlot)
    {
        foreach (var ((id, slot), b) in bound)
            if (b == binding && (id != exceptId || slot != exceptSlot)) return ControlsTable.Find(id);
        return null;
    }

    private ControlDevice SlotOf(ControlAction control, Binding binding) =>
        Get(control.Id, ControlDevice.Mouse) == binding ? ControlDevice.Mouse : ControlDevice.Keyboard;

    private static string Shown(Binding b) => b.IsNone ? "nothing" : b.Label;

    private static string SlotName(ControlDevice slot) => slot == ControlDevice.Mouse ? "mouse" : "keyboard";

    /// <summary>What the keyboard column says: the binding, then the fixed extra.</summary>
    public static string KeyboardText(Binding keyboard, string extra) =>
        extra.Length == 0 ? keyboard.Label
        // "F held" already says F: a binding on F itself adds nothing to it.
        : keyboard.IsNone || extra.StartsWith(keyboard.Label + " ", StringComparison.Ordinal) ? extra
        : keyboard.Label + "; " + extra;

    /// <summary>What the page shows in a slot of a control now.</summary>
    public string Text(ControlAction control, ControlDevice slot) =>
        slot == ControlDevice.Mouse ? Get(control.Id, slot).Label : KeyboardText(Get(control.Id, slot), control.KeyboardExtra);

    /// <summary>
    /// The control's binding as the interface names it to the player, mouse first ("Right button", "Left
    /// Shift"), or null when it has none.
    /// </summary>
    public string? Name(string id)
    {
        foreach (var slot in (ReadOnlySpan<ControlDevice>)[ControlDevice.Mouse, ControlDevice.Keyboard])
            if (Get(id, slot) is { IsNone: false } b) return char.ToUpperInvariant(b.Label[0]) + b.Label[1..];
        return null;
    }

    // ----- reading the input -----

    /// <summary>The control's mouse or keyboard binding is held this frame.</summary>
    public bool Held(InputSystem input, string id) => Held(input, Get(id, ControlDevice.Mouse)) || Held(input, Get(id, ControlDevice.Keyboard));

    /// <summary>The control's mouse or keyboard binding went down this frame (the wheel: turned).</summary>
    public bool Down(InputSystem input, string id) => Down(input, Get(id, ControlDevice.Mouse)) || Down(input, Get(id, ControlDevice.Keyboard));

    /// <summary>
    /// A binding held. The left button counts only as the trigger of mouse-look or where no widget took its
    /// press, as "Fire1" does; the wheel is held in a frame it turns.
    /// </summary>
    public static bool Held(InputSystem input, Binding b) => b.Kind switch
    {
        BindingKind.Key => input.GetKey(b.Key),
        BindingKind.Mouse when b.Button == MouseButton.Left => input.GetMouseButton(MouseButton.Left) && (input.pointerCaptured || !input.pointerTakenByInterface),
        BindingKind.Mouse => input.GetMouseButton(b.Button),
        BindingKind.Wheel => input.mouseScrollDelta != 0f,
        _ => false,
    };

    public static bool Down(InputSystem input, Binding b) => b.Kind switch
    {
        BindingKind.Key => input.GetKeyDown(b.Key),
        BindingKind.Mouse when b.Button == MouseButton.Left => input.GetMouseButtonDown(MouseButton.Left) && (input.pointerCaptured || !input.pointerTakenByInterface),
        BindingKind.Mouse => input.GetMouseButtonDown(b.Button),
        BindingKind.Wheel => input.mouseScrollDelta != 0f,
        _ => false,
    };
}
