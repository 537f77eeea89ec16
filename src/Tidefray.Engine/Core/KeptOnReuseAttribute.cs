namespace Tidefray.Engine;

/// <summary>
/// Marks engine bookkeeping that a reused template copy keeps as it is instead of taking back the value it had when
/// it was built: its place in a system's lists, its ids, and stores the component itself hands back when it goes.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
internal sealed class KeptOnReuseAttribute : Attribute;
