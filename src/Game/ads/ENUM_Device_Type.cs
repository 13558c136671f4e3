/// <summary>The kind of screen the game runs on.</summary>
public enum ENUM_Device_Type
{
    Tablet = 0,
    Phone = 1,
    other = 2,
}
