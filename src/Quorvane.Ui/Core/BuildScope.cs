namespace Quorvane.Ui;

/// <summary>
/// Holds back <see cref="Component.Awake"/> and <see cref="Component.OnEnable"/> while a tree is being built,
/// so that a controller's references are bound before its hooks run (templates and scenes use it).
/// </summary>
public static class BuildScope
{
    [ThreadStatic] private static int _depth;
    [ThreadStatic] private static List<Component>? _pending;

    internal static bool Deferring => _depth > 0;

    internal static void Defer(Component c) => (_pending ??= new List<Component>()).Add(c);

    /// <summary>Starts deferring; dispose the result to run the held hooks in the order the parts were added.</summary>
    public static Scope Begin() { _depth++; return new Scope(true); }

    public readonly struct Scope : IDisposable
    {
        private readonly bool _open;
        internal Scope(bool open) => _open = open;

        public void Dispose()
        {
            if (!_open) return;
            if (--_depth > 0 || _pending == null) return;
            var list = _pending;
            _pending = null;
            foreach (var c in list)
                if (!c.Destroyed && c.Element != null) c.Element.RefreshLive(c);
        }
    }
}
