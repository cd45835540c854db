/// <summary>Something that stands for a whole number, so event listeners can compare it with a configured integer.</summary>
public interface IConvertibleToInt
{
    int ToInt();
}
