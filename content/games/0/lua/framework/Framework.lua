-- Framework: the demo keeps this folder so its script bundle exists; real games put their framework helpers here.
DemoFramework = DemoFramework or {}
