namespace Platform.Advertising;

/// <summary>The placement an advert event refers to, with the reward it grants.</summary>
public sealed record AdPlacement(string Name, string RewardName, int RewardAmount);
