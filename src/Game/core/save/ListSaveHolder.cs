namespace ZVCore.SaveData;

/// <summary>The holder whose JSON text stores a list: <c>{"savedList":[...]}</c>.</summary>
[Serializable]
public class ListSaveHolder<T>
{
    public List<T>? savedList;
}
