/// <summary>Stand-in for the monster's helmet until monster items are built.</summary>
public class MonsterHelmet : MonsterItem;
