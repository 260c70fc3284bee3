/*
 * Shows the latest 200 audit entries, read from the store afresh on each GET.
 */
namespace ConfigServer.AdminConsole.Pages;

public sealed class AuditModel(IConsoleStore store) : ConsolePage(store)
{
    public IReadOnlyList<AuditEntry> Entries { get; private set; } = [];

    public void OnGet() => Reload();

    protected override void Reload() => Entries = Store.Audit(200);
}
