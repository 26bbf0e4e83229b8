-- Packaged configuration: bump cover_v to make an installation over an older one drop its updates.
return {
  cover_v = "1",
}
