namespace HALVERY.HC.Fusewick;

/// <summary>A variant list that keeps only the chosen variant active when the level starts.</summary>
public sealed class ChangingObjectDisabler : ChangingObjectContainer
{
    protected override void Start()
    {
        int index = GetCurIndex();
        for (int i = 0; i < Objects.Length; i++) Objects[i]?.SetActive(i == index);
    }
}
