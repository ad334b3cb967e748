using ZVGameplay;

namespace Chiselwork.Game.Content;

/// <summary>The kit showcase's stand-in for the bank: a balance in memory that announces every change.</summary>
internal sealed class ShowcaseBank : IMoneySource
{
    public long Money { get; private set; }
    public event Action<long>? MoneyValueChanged;

    public void Add(long amount)
    {
        Money += amount;
        MoneyValueChanged?.Invoke(Money);
    }
}
