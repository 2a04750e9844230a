using Emberwake.Framework.DataBank;

namespace Emberwake.Framework.Tests.DataBank;

/// <summary>Every test starts from an empty bank, whatever ran before it.</summary>
public abstract class DataBankTestBase : IDisposable
{
    protected DataBankTestBase() => DataBankRegistry.Reset();

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    protected virtual void Dispose(bool disposing) => DataBankRegistry.Reset();
}
