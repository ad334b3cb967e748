/// <summary>The analytics SDK: started once, sent nothing else by this game.</summary>
public interface IAnalyticsSdk
{
    void Initialise();
}
