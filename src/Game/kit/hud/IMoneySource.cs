namespace ZVGameplay;

/// <summary>What the coin counter reads of the bank: the balance and its change event (carrying the new balance).</summary>
public interface IMoneySource
{
    long Money { get; }
    event Action<long> MoneyValueChanged;
}
