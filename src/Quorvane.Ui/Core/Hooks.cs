namespace Quorvane.Ui;

internal enum Hook : byte { Awake, OnEnable, Start, Update, OnDisable, OnDestroy }

internal static class Hooks
{
    /// <summary>Runs one life-cycle hook; a failure is logged so that the rest of the frame goes on.</summary>
    public static void Call(Component c, Hook hook)
    {
        try
        {
            switch (hook)
            {
                case Hook.Awake: c.Awake(); break;
                case Hook.OnEnable: c.OnEnable(); break;
                case Hook.Start: c.Start(); break;
                case Hook.Update: c.Update(); break;
                case Hook.OnDisable: c.OnDisable(); break;
                case Hook.OnDestroy: c.OnDestroy(); break;
            }
        }
        catch (Exception ex)
        {
            UiLog.Error($"{c.GetType().Name}.{hook} on '{c.Element?.Name}' failed", ex);
        }
    }
}
