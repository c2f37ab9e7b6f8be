namespace Quillon.Tests.Persistence;

/// <summary>Another record type, whose files a <see cref="SaveRecord"/> saver must refuse.</summary>
public sealed class OtherRecord : IData
{
    public int level = 5;

    public void Init()
    {
    }
}
