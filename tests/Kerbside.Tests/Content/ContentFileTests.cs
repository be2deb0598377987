using Kerbside.Game.Content;

namespace Kerbside.Tests.Content;

public class ContentFileTests
{
    private sealed record Car(string Name, int Price);
    private sealed record Cars(List<Car> List);

    [Theory]
    [InlineData("""{"List": [{"Name": "a", "Price": 1}""", "cars.json:")]
    [InlineData("""{"List": [{"Name": "a", "Price": "cheap"}]}""", "$.List[0].Price")]
    [InlineData("""{"List": [{"Name": "a", "Price": 1, "Colour": "red"}]}""", "Colour")]
    [InlineData("""{"List": [{"Price": 1}]}""", "Name")]
    public void A_broken_file_fails_with_one_line_naming_the_file_and_the_place(string text, string expected)
    {
        var e = Assert.Throws<ContentException>(() => ContentFile.Parse<Cars>(text, "cars.json"));
        Assert.StartsWith("cars.json: ", e.Message);
        Assert.Contains(expected, e.Message);
        Assert.DoesNotContain("\n", e.Message);
    }
}
