// A plain C interface to the V-HACD convex decomposer. ConvexDecomposer.cs mirrors the two records.
#define ENABLE_VHACD_IMPLEMENTATION 1
#define VHACD_DISABLE_THREADING 1
#include <mutex>
#include "VHACD.h"

#define EXPORT extern "C" __attribute__((visibility("default")))

struct Parameters {
  uint32_t resolution;
  uint32_t maxVerticesPerHull;
  uint32_t maxHulls;
  uint32_t projectHullVertices;
};

// Points into the decomposer's own memory, which lasts until DestroyVHACD.
struct ConvexHull {
  const VHACD::Vertex* points;
  const VHACD::Triangle* triangles;
  uint32_t pointCount;
  uint32_t triangleCount;
};

EXPORT VHACD::IVHACD* CreateVHACD() { return VHACD::CreateVHACD(); }

EXPORT void DestroyVHACD(VHACD::IVHACD* instance) { instance->Release(); }

EXPORT int32_t ComputeFloat(VHACD::IVHACD* instance, const float* points, uint32_t pointCount,
                            const uint32_t* triangles, uint32_t triangleCount, const Parameters* parameters) {
  VHACD::IVHACD::Parameters settings;
  settings.m_asyncACD = false;
  settings.m_resolution = parameters->resolution;
  settings.m_maxNumVerticesPerCH = parameters->maxVerticesPerHull;
  settings.m_maxConvexHulls = parameters->maxHulls;
  settings.m_shrinkWrap = parameters->projectHullVertices != 0;

  // Each level doubles the pieces, and merging them back is quadratic. Four for every hull kept is choice enough.
  settings.m_maxRecursionDepth = 1;
  while (settings.m_maxRecursionDepth < 10 && (1u << settings.m_maxRecursionDepth) < parameters->maxHulls * 2) {
    settings.m_maxRecursionDepth++;
  }

  try {
    return instance->Compute(points, pointCount, triangles, triangleCount, settings);
  } catch (...) {
    return false;
  }
}

EXPORT uint32_t GetNConvexHulls(VHACD::IVHACD* instance) { return instance->GetNConvexHulls(); }

EXPORT void GetConvexHull(VHACD::IVHACD* instance, uint32_t index, ConvexHull* result) {
  const auto* hull = instance->GetConvexHull(index);
  *result = {hull->m_points.data(), hull->m_triangles.data(), uint32_t(hull->m_points.size()),
             uint32_t(hull->m_triangles.size())};
}
