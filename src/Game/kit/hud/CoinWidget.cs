/*
 * Keeps two numbers: the target, which is the last balance received, and the displayed one that
 * trails it. Start subscribes to the bank, shows the current balance at once and starts an endless
 * routine. Later change events only move the target, and the routine closes the gap.
 */
using System.Globalization;

namespace ZVGameplay;

/// <summary>Shows the bank's money and counts towards every new amount in small steps.</summary>
public class CoinWidget : Behaviour
{
    public Text? m_currentMoney;
    public string m_currencySuffix = "";
    public string m_currencyPrefix = "";
    public int m_valueInterpSpeed = 4;
    public float m_valueDelay = 0.03f;
    [NotCloned] internal long m_value;
    [NotCloned] internal long m_followValue;

    [NotCloned] private SimpleBank.LongDelegate? m_onMoneyChanged;
    [NotCloned] private readonly CountingPace m_pace = new();

    protected override void Start()
    {
        m_onMoneyChanged ??= HandleMoneyEarned;
        SimpleBank.MoneyValueChanged += m_onMoneyChanged;
        SetMoneyText();
        StartRoutine(Count());
        m_valueInterpSpeed = Math.Max(m_valueInterpSpeed, 1);
    }

    protected override void OnDestroy()
    {
        // The field is null until Start has run, so a widget destroyed earlier has nothing to
        // unsubscribe.
        if (m_onMoneyChanged is not null) SimpleBank.MoneyValueChanged -= m_onMoneyChanged;
    }

    public void SetMoneyText()
    {
        var bank = SimpleBank.Instance;
        if (bank is not null) SetValue(bank.Money, false);
    }

    /// <summary>Shows a new amount: at once, or (animate) by counting from the last amount received.</summary>
    public void SetValue(long newValue, bool animate)
    {
        // A different amount arriving mid-count first snaps the display to the old target; a
        // repeated one lets the count continue.
        CountingPace.Retarget(ref m_value, ref m_followValue, newValue, animate);
        WriteText();
    }

    public void HandleMoneyEarned(long newAmmount) => SetValue(newAmmount, true);

    private IEnumerator Count()
    {
        while (true)
        {
            // With divisor 4, a gap of 10 closes by 2, 2, then 1 at a time.
            if (CountingPace.Step(ref m_followValue, m_value, m_valueInterpSpeed)) WriteText();
            yield return m_pace.Wait(m_valueDelay);
        }
    }

    private void WriteText()
    {
        if (m_currentMoney is null) return;
        m_currentMoney.text = m_currencyPrefix + m_followValue.ToString(CultureInfo.InvariantCulture) + m_currencySuffix;
    }
}
