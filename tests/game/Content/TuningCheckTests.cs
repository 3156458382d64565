/*
 * Lists the float and int values of the tuning sections by reflection and puts an impossible
 * number in each, one per test case. TuningCheck must then report exactly one problem at that
 * place, so a new property is covered without editing this code.
 */
using System.Reflection;
using System.Text.Json;
using Game.Scripts.Core;

namespace Game.Tests.Content;

/// <summary>Every number of Game/Tuning.json is held to a range: a value added to the file's types without one is caught here.</summary>
public class TuningCheckTests
{
    public static TheoryData<string> NumericPlaces()
    {
        var places = new TheoryData<string>();
        foreach (var section in typeof(TuningFile).GetProperties())
            foreach (var value in section.PropertyType.GetProperties().Where(p => p.PropertyType == typeof(float) || p.PropertyType == typeof(int)))
                places.Add($"{Camel(section)}.{Camel(value)}");
        return places;
    }

    [Theory]
    [MemberData(nameof(NumericPlaces))]
    public void ANumberOutOfAnyRangeIsRefusedAtItsPlace(string place)
    {
        var tuning = new TuningFile();
        var parts = place.Split('.');
        var section = typeof(TuningFile).GetProperties().Single(p => Camel(p) == parts[0]).GetValue(tuning)!;
        var value = section.GetType().GetProperties().Single(p => Camel(p) == parts[1]);
        // NaN is neither below a minimum nor above a maximum, so a check that only asks those two
        // questions would let it through. The cast to object keeps the int boxed as an int;
        // without it both branches would become float, which an int property does not accept.
        value.SetValue(section, value.PropertyType == typeof(int) ? (object)int.MaxValue : float.NaN);

        var problems = new List<ContentProblem>();
        TuningCheck.Check(tuning, problems);

        var problem = Assert.Single(problems, p => p.Place == place);
        Assert.Equal(GameContent.TuningPath + ".json", problem.File);
        Assert.StartsWith("must be between", problem.Message);
    }

    private static string Camel(PropertyInfo p) => JsonNamingPolicy.CamelCase.ConvertName(p.Name);
}
