namespace Tarnvel;

/// <summary>What a spawner placer marks a place for.</summary>
public enum SpawnerType
{
    animal = 0,
    player = 1,
    vehicle = 2,
    extractionExit = 3,
}

/// <summary>The kind of creature an animal spawner marks; its name names the marker.</summary>
public enum SpawnerCategory
{
    zombie_civilian = 0,
    zombie_farmer = 1,
    zombie_fireman = 2,
    zombie_military = 3,
    zombie_police = 4,
    animal = 5,
}

/// <summary>The kind of vehicle a vehicle spawner marks; its name names the marker.</summary>
public enum VehicleCategory
{
    civilianCar = 0,
    policeCar = 1,
    fireCar = 2,
    militaryCar = 3,
    medicalCar = 4,
}
