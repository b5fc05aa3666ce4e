namespace DiceSiege;

/// <summary>A frame-tick handler: the scaled seconds since the previous frame.</summary>
public delegate void FloatValueHandler(float deltime);

/// <summary>A callback without arguments.</summary>
public delegate void CallbackHandler();
