/*
 * Ties the shipped skin list to a new save record and checks that a malformed list is rejected
 * with the path of the faulty field.
 */
using Ironweb.Game.Content;

namespace Ironweb.Game.Tests.Content;

public sealed class SkinCatalogTests
{
    [Fact]
    public void The_shipped_skins_match_the_saved_records_purchase_flags_and_skin_0_is_free()
    {
        var skins = SkinCatalog.Load(SkinCatalog.DefaultPath);
        var fresh = new Ironweb.Game.State.GameData();
        // The record holds one flag per skin, so adding a skin to the file without lengthening the
        // matching array fails here.
        Assert.Equal(skins.TrainSkins.Count, fresh.isTrainPurchased!.Length);
        Assert.Equal(skins.GunSkins.Count, fresh.isGunPurchased!.Length);
        Assert.Equal(0, skins.TrainSkins[0].Price);
        Assert.All(skins.TrainSkins.Skip(1).Concat(skins.GunSkins.Skip(1)), s => Assert.True(s.Price > 0));
    }

    /// <summary>
    /// The first case has no train skins, so the list itself is named. In the others three plain
    /// entries precede the bad one, which gives index 3.
    /// </summary>
    [Theory]
    [InlineData("{\"trainSkins\":[],\"gunSkins\":[]}", "trainSkins")]
    [InlineData("{\"trainSkins\":[{\"name\":\"a\"},{\"name\":\"b\"},{\"name\":\"c\"},{\"name\":\"d\",\"color\":\"red\"}],\"gunSkins\":[]}", "trainSkins[3].color")]
    [InlineData("{\"trainSkins\":[{\"name\":\"a\"},{\"name\":\"b\"},{\"name\":\"c\"},{\"name\":\"d\",\"pattern\":\"dots\"}],\"gunSkins\":[]}", "trainSkins[3].pattern")]
    public void A_broken_skin_list_names_its_field(string json, string field)
    {
        var error = Assert.Throws<ContentException>(() => SkinCatalog.Parse(json, "skins.json"));
        Assert.Equal(field, error.Field);
    }
}
