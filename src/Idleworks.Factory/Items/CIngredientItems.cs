namespace Idleworks.Factory.Items;

/// <summary>A plain carryable item of the factory.</summary>
public class CBrick : CProductSpecificStackableObject
{
}

/// <summary>A plain carryable item of the factory.</summary>
public class CBonibon : CProductSpecificStackableObject
{
}

/// <summary>A plain carryable item of the factory.</summary>
public class CButter : CProductSpecificStackableObject
{
}

/// <summary>A plain carryable item of the factory.</summary>
public class CChocolate : CProductSpecificStackableObject
{
}

/// <summary>A plain carryable item of the factory.</summary>
public class CCocoa : CProductSpecificStackableObject
{
}

/// <summary>A plain carryable item of the factory.</summary>
public class CFlour : CProductSpecificStackableObject
{
}

/// <summary>A plain carryable item of the factory.</summary>
public class CJelibon : CProductSpecificStackableObject
{
}

/// <summary>A plain carryable item of the factory.</summary>
public class CMilk : CProductSpecificStackableObject
{
}

/// <summary>A plain carryable item of the factory.</summary>
public class CStickCandy : CProductSpecificStackableObject
{
}

/// <summary>A plain carryable item of the factory.</summary>
public class CSugar : CProductSpecificStackableObject
{
}

/// <summary>A plain carryable item of the factory.</summary>
public class CWater : CProductSpecificStackableObject
{
}
