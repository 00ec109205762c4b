/// <summary>The slot kinds of <see cref="CityBaseObject.type"/>.</summary>
public class CITY_OBJECT_TYPE
{
    public static int BUILDING = 0;
    public static int FACILITIES = 1;
}
